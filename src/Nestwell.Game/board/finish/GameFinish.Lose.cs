using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The moves ran out with targets open: the revive offer and its four outcomes (more moves with
    /// gift specials, a video revive, the fifteen-move gift, giving up), the revive pack from level
    /// 10, and the lose screen.
    /// </summary>
    public sealed partial class GameFinish
    {
        public const string FuhuoLayerPath = "Prefabs/FuhuoLayer";
        public const string FuhuoPackPath = "PackSell/FuhuoPack";
        public const string LoseLayerPath = "Prefabs/LoseLayer";
        public const string AddStepPath = "Prefabs/Add5Step";
        /// <summary>The revive pack is offered once per level from this level on.</summary>
        public const int PackLevel = 10;
        /// <summary>Revives with moves count up to this; from then on every revive brings the largest gift.</summary>
        public const int MaxFuhuoNum = 4;
        public const int ReviveMoves = 5, VideoMoves = 3, GiftMoves = 15;

        /// <summary>Revives taken with moves or with the fifteen-move gift in this level (0..4).</summary>
        public int m_funhuoNum;
        /// <summary>Revives taken by video in this level.</summary>
        public int m_videoNum;
        /// <summary>The revive pack has been offered in this level.</summary>
        public bool showPack;

        /// <summary>Gift specials of a revive with moves, by the revives taken before it, with their delays.</summary>
        static readonly (SpecialType special, float delay)[][] ReviveGifts =
        {
            new (SpecialType, float)[0],
            new[] { (SpecialType.Col_Clear, 1.3f) },
            new[] { (SpecialType.Col_Clear, 1.3f), (SpecialType.Fly_Clear, 1.5f) },
            new[] { (SpecialType.Color_Clear, 1.3f), (SpecialType.Fly_Clear, 1.5f) },
            new[] { (SpecialType.Color_Clear, 1.3f), (SpecialType.Col_Clear, 1.5f), (SpecialType.Fly_Clear, 1.7f) },
        };

        /// <summary>The gift specials the next revive with moves brings.</summary>
        public static IReadOnlyList<(SpecialType special, float delay)> GiftsFor(int fuhuoNum) =>
            ReviveGifts[Math.Clamp(fuhuoNum, 0, MaxFuhuoNum)];

        /// <summary>Opens the revive offer half a second after the "no moves" sound.</summary>
        public void ShowFuhuoLayer()
        {
            if (isShow) return;
            isShow = true;
            var gc = Gc;
            gc.ControlTouch = false;
            AudioManger.getInstance().PlaySound("ui_noStep", 0);
            Tween.DelayedCall(0.5f, () =>
            {
                var v = Resources.Instantiate(FuhuoLayerPath, Beside);
                var layer = v?.GetComponent<FuhuoLayer>();
                if (layer == null)
                {
                    // Without the offer the level is simply lost.
                    Log.Error("no revive screen \"" + FuhuoLayerPath + "\"");
                    v?.Destroy();
                    LoseNow();
                    return;
                }
                layer.Init(OnFuhuo, OnFuhuoVideo, OnShowLose, OnFuhuoStepGift);
                layer.SetFuhuoNum(m_funhuoNum, m_videoNum);
            }, gc.view);
        }

        /// <summary>Five more moves, with gift specials from the second revive on.</summary>
        public void OnFuhuo()
        {
            var gc = Gc;
            AudioManger.getInstance().PlaySound("m_step", 0);
            isShow = false;
            gc.m_moveNum = ReviveMoves;
            MoveBanner(null, () => { gc.SetMove(); gc.ControlTouch = true; });
            var gifts = GiftsFor(m_funhuoNum);
            var list = gc.gameTool.InitBoxList();
            foreach (var (special, delay) in gifts)
            {
                var box = gc.gameTool.GetBoxByList(list);
                // A crowded board may have fewer free tiles than gifts: the rest are not given.
                if (box == null) break;
                GiveGift(box, special, delay, null);
            }
            if (m_funhuoNum < MaxFuhuoNum) m_funhuoNum += 1;
            gc.comtrolfuhuoNum += 1;
        }

        /// <summary>Three more moves for a rewarded video; no gifts.</summary>
        public void OnFuhuoVideo()
        {
            var gc = Gc;
            AudioManger.getInstance().PlaySound("m_step", 0);
            isShow = false;
            m_videoNum += 1;
            MoveBanner(a => a.Init3Step(), () =>
            {
                gc.m_moveNum = VideoMoves;
                gc.SetMove();
                gc.ControlTouch = true;
            });
            gc.comtrolfuhuoNum += 1;
        }

        /// <summary>Fifteen more moves and six specials; the board opens when the sixth has landed.</summary>
        public void OnFuhuoStepGift()
        {
            var gc = Gc;
            AudioManger.getInstance().PlaySound("m_step", 0);
            isShow = false;
            gc.ispay15step = true;
            gc.m_moveNum = GiftMoves;
            MoveBanner(a => a.Init15Step(), gc.SetMove);
            var list = gc.gameTool.InitBoxList();
            var boxes = new List<BaseBox>();
            for (int i = 0; i < 6; i++)
            {
                var box = gc.gameTool.GetBoxByList(list);
                if (box == null) break;
                boxes.Add(box);
            }
            int arrived = 0;
            // Opens the board once every gift that could be given has arrived (at once when none could).
            void Arrived() { if (++arrived == boxes.Count) gc.ControlTouch = true; }
            if (boxes.Count == 0) Tween.DelayedCall(1.3f, () => gc.ControlTouch = true, gc.view);
            for (int i = 0; i < boxes.Count; i++)
                GiveGift(boxes[i], StepGiftSpecial(i), 1.3f + 0.2f * i, Arrived);
            if (m_funhuoNum < MaxFuhuoNum) m_funhuoNum += 1;
            gc.comtrolfuhuoNum += 1;
        }

        /// <summary>The k-th gift of the fifteen-move revive: two areas, two lines (row or column at random), two colours.</summary>
        static SpecialType StepGiftSpecial(int k)
        {
            if (k < 2) return SpecialType.Area_Clear;
            if (k < 4) return Rng.Range(0, 2) == 0 ? SpecialType.Row_Clear : SpecialType.Col_Clear;
            return SpecialType.Color_Clear;
        }

        /// <summary>A tile becomes a special after a delay, with the bring effect at its cell.</summary>
        void GiveGift(BaseBox box, SpecialType special, float delay, Action arrived)
        {
            var gc = Gc;
            Tween.DelayedCall(delay, () =>
            {
                if (box.view != null && !box.view.destroyed && gc.Box_Arr[box.m_row][box.m_col] == box)
                {
                    box.SetSpecial(special);
                    gc.gameAction.BringAction(box.m_row, box.m_col);
                }
                arrived?.Invoke();
            }, gc.view);
        }

        /// <summary>
        /// The "+moves" badge pops up, hops to the move counter shrinking, fades, and then the
        /// revive's own end step runs.
        /// </summary>
        void MoveBanner(Action<AddStep> picture, Action end)
        {
            var v = Resources.Instantiate(AddStepPath, Beside);
            if (v == null)
            {
                end();
                return;
            }
            var badge = v.GetComponent<AddStep>();
            if (badge != null) picture?.Invoke(badge);
            v.localPosition = BoardRelative(0, 0);
            AddStep.FlyToMoves(v, Gc.m_moveText, end);
        }

        /// <summary>The player gives up: the revive pack once from level 10, else the lose screen.</summary>
        public void OnShowLose()
        {
            if (Global.curLevel >= PackLevel && !showPack)
            {
                showPack = true;
                var v = Resources.Instantiate(FuhuoPackPath, Beside);
                var pack = v?.GetComponent<FuhuoPack>();
                if (pack != null)
                {
                    pack.Init(OnFuhuo, OnShowLose);
                    return;
                }
                Log.Error("no revive pack \"" + FuhuoPackPath + "\"");
                v?.Destroy();
            }
            LoseNow();
        }

        /// <summary>The board fades and the lose screen opens; the player's level stays as it was.</summary>
        void LoseNow()
        {
            var gc = Gc;
            isShow = true;
            ClearBoardAway(0f);
            Tween.DelayedCall(0.8f, () =>
            {
                if (Resources.Instantiate(LoseLayerPath, Beside) == null)
                    Log.Error("no lose screen \"" + LoseLayerPath + "\"");
            }, gc.view);
        }
    }
}
