using System;
using System.Globalization;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Boosters on the board: the specials placed when a level starts (pre-level boosters, the win
    /// streak, the free colour clear), the four in-level booster buttons with their counts, locks and
    /// buy badges, the ten-moves video reward and the two-extra-moves badge.
    ///
    /// Booster entries of WalletData.toolNums: 0..2 pre-level (two area clears, a column and a row
    /// clear, a colour clear), 3..6 in-level (hammer, row and column, area-clear maker, pinwheel).
    /// </summary>
    public sealed class GameTool
    {
        /// <summary>Levels from which the pre-level boosters are offered; on that level itself they are free.</summary>
        public static readonly int[] BringUnlockLevels = { 7, 18, 22 };
        /// <summary>Levels from which the in-level boosters (hammer, row and column, area maker, pinwheel) are offered.</summary>
        public static readonly int[] ToolUnlockLevels = { 12, 24, 27, 32 };
        /// <summary>Stored once the free first use of in-level booster i on its unlock level is over.</summary>
        public const string GradeToolKey = "Grade_tool_";
        public const string PuppetPath = "m3game/effect/tool/toolPuppet";
        public const string StreakTipPath = "Prefabs/LianshengTip";
        public const string PropLayerPath = "Prefabs/PropLayer";
        public static readonly Color4 FreeGreen = new Color4(0, 1, 0, 1);
        /// <summary>The count badge darkens under the green "free", which would not read on red.</summary>
        public static readonly Color4 FreeBadgeTint = new Color4(0.22f, 0.26f, 0.3f, 1);
        public const string FreeBadgeSp = "ui/badge";
        static readonly Vector2 FreeBadgeSize = new Vector2(62, 30), CountBadgeSize = new Vector2(34, 34);

        public readonly GameControl gameControl;
        /// <summary>In-level counts, copied from wallet entries 3..6.</summary>
        public readonly int[] toolNums = new int[4];
        public Button[] toolBtns;
        public Image[] toolIcon = new Image[4];
        public Image[] toolAdd = new Image[4];
        public Text[] toolText = new Text[4];
        public int gameLevel;

        public GameTool(GameControl control)
        {
            gameControl = control;
            InitTool();
        }

        static WalletData Wallet => SaveManager.Instance.GetWalletData();

        // ---- Buttons ----

        /// <summary>Counts from the wallet; each button locked below its level, else its count or the buy badge.</summary>
        public void InitTool()
        {
            gameLevel = Global.curLevel;
            var w = Wallet;
            for (int i = 0; i < 4; i++) toolNums[i] = w.toolNums[i + 3];
            toolBtns = gameControl.toolBtns;
            if (toolBtns == null) return;
            for (int i = 0; i < toolBtns.Length && i < 4; i++)
            {
                var b = toolBtns[i];
                if (b == null) continue;
                var v = b.view;
                toolIcon[i] = v.Find("icon")?.GetComponent<Image>();
                toolAdd[i] = v.Find("numBg")?.GetComponent<Image>();
                toolText[i] = v.Find("numBg/Text")?.GetComponent<Text>();
                bool locked = IsLocked(i);
                b.interactable = !locked;
                toolIcon[i]?.view.SetActive(!locked);
                toolAdd[i]?.view.SetActive(!locked);
                v.Find("suo")?.SetActive(locked);
                if (locked) continue;
                ShowCount(i);
                if (IsFreeTry(i) && toolText[i] != null)
                {
                    toolText[i].text = FreeText;
                    toolText[i].color = FreeGreen;
                    if (toolAdd[i] != null)
                    {
                        // A dark pill wide enough for the word.
                        toolAdd[i].sprite = Resources.LoadSprite(FreeBadgeSp);
                        toolAdd[i].type = ImageType.Sliced;
                        toolAdd[i].view.size = FreeBadgeSize;
                        toolAdd[i].color = FreeBadgeTint;
                    }
                }
            }
        }

        public bool IsLocked(int i) => gameLevel < ToolUnlockLevels[i];

        /// <summary>The first level of an in-level booster, before its free try was used.</summary>
        public bool IsFreeTry(int i) => gameLevel == ToolUnlockLevels[i] && Prefs.GetInt(GradeToolKey + i, 0) == 0;

        public static string FreeText => LanguageMgr.Instance.GetStringByKey("free") ?? "Free";

        /// <summary>The count in white on the count badge, or the buy badge with no number when none is left.</summary>
        void ShowCount(int i)
        {
            var text = toolText[i];
            var add = toolAdd[i];
            if (text == null || add == null) return;
            text.color = Color4.White;
            add.color = Color4.White;
            add.type = ImageType.Simple;
            add.view.size = CountBadgeSize;
            if (toolNums[i] <= 0)
            {
                add.sprite = Resources.LoadSprite(gameControl.addSp[0]);
                text.text = "";
            }
            else
            {
                add.sprite = Resources.LoadSprite(gameControl.addSp[1]);
                text.text = toolNums[i].ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>Boosters were bought or granted: fresh counts on every unlocked button.</summary>
        public void BuyCallBack(object info = null)
        {
            var w = Wallet;
            for (int i = 0; i < 4; i++)
            {
                toolNums[i] = w.toolNums[i + 3];
                if (toolBtns == null || IsLocked(i)) continue;
                if (IsFreeTry(i) && toolText[i] != null) continue;
                ShowCount(i);
            }
        }

        /// <summary>Spends one of in-level booster i (nothing during a tutorial step or the free first try).</summary>
        public void UseTool(int i)
        {
            if (gameControl.GuideSwitch || IsFreeTry(i))
            {
                // The free try is over once used; from now on the booster costs one.
                if (!gameControl.GuideSwitch) Prefs.SetInt(GradeToolKey + i, 1);
                ShowCount(i);
                return;
            }
            var w = Wallet;
            w.toolNums[i + 3] = Math.Max(0, w.toolNums[i + 3] - 1);
            SaveManager.Instance.SaveGameData();
            toolNums[i] = w.toolNums[i + 3];
            ShowCount(i);
        }

        // ---- Start of the level ----

        /// <summary>Kept for the board's call site: the specials of the level start, then the board is the player's.</summary>
        public void PlaceStartBoosts() => InitBringBoost();

        /// <summary>
        /// Places the start-of-level specials on tiles drawn from one candidate list: the win streak's
        /// (from 2.2 s), then the pre-level boosters and the free colour clear two tenths apart, and
        /// hands the board to the player 0.3 s after the last. Every flag is cleared as it is read,
        /// so a choice applies to this level only.
        /// </summary>
        public void InitBringBoost()
        {
            var gc = gameControl;
            gc.ControlTouch = false;
            var list = InitBoxList();
            float a = 0;
            var single = SaveManager.Instance.GetSingleData();
            if (single.winStreakOpen && single.winCount > 0 && list.Count > 0)
            {
                ShowStreakTip();
                Place(list, SpecialType.Color_Clear, 2.2f);
                a = 15;
                if (single.winCount > 1) { Place(list, SpecialType.Fly_Clear, 2.4f); a += 1; }
                if (single.winCount > 2) { Place(list, SpecialType.Col_Clear, 2.6f); a += 1; }
            }
            var bring = Global.bringBoosts;
            bool saveNeeded = false;
            for (int i = 0; i < 3; i++)
            {
                if (!bring[i]) continue;
                bring[i] = false;
                if (list.Count == 0) continue;
                if (gameLevel > BringUnlockLevels[i])
                {
                    var w = Wallet;
                    // A choice the wallet cannot pay for (edited save, a second device) places nothing.
                    if (w.toolNums[i] <= 0) continue;
                    w.toolNums[i] -= 1;
                    saveNeeded = true;
                }
                switch (i)
                {
                    case 0:
                        Place(list, SpecialType.Area_Clear, a * 0.2f + 0.1f);
                        Place(list, SpecialType.Area_Clear, a * 0.2f + 0.3f);
                        a += 2;
                        break;
                    case 1:
                        Place(list, SpecialType.Col_Clear, a * 0.2f + 0.1f);
                        Place(list, SpecialType.Row_Clear, a * 0.2f + 0.3f);
                        a += 2;
                        break;
                    default:
                        Place(list, SpecialType.Color_Clear, a * 0.2f + 0.1f);
                        a += 1;
                        break;
                }
            }
            if (saveNeeded) SaveManager.Instance.SaveGameData();
            if (Global.freeBoosts)
            {
                Global.freeBoosts = false;
                if (list.Count > 0) Place(list, SpecialType.Color_Clear, a * 0.2f + 0.1f);
            }
            Tween.DelayedCall(a * 0.2f + 0.3f, gc.HandOverAtStart, gc.view);
        }

        /// <summary>A drawn tile becomes the special after the delay, with the bring effect at its cell.</summary>
        void Place(List<BaseBox> list, SpecialType special, float delay)
        {
            var box = GetBoxByList(list);
            if (box == null) return;
            var gc = gameControl;
            Tween.DelayedCall(delay, () =>
            {
                if (box.view == null || box.view.destroyed || gc.Box_Arr[box.m_row][box.m_col] != box) return;
                box.SetSpecial(special);
                gc.gameAction.BringAction(box.m_row, box.m_col);
            }, gc.view);
        }

        /// <summary>The streak's fanfare: sparkles and its badge, which shrinks away after 2.3 s.</summary>
        void ShowStreakTip()
        {
            var gc = gameControl;
            AudioManger.getInstance().PlaySound("ui_streak_reward", 0);
            var root = gc.m_actionRoot ?? gc.view;
            var sparkles = Resources.Instantiate("lizi/sockets", root);
            var tip = Resources.Instantiate(StreakTipPath, root);
            if (tip != null) tip.localScale = new Vector3(0.8f, 0.8f, 1);
            Tween.DelayedCall(2.3f, () =>
            {
                if (tip != null && !tip.destroyed)
                    tip.TweenScale(Vector3.Zero, 0.2f).OnComplete(() =>
                    {
                        if (!tip.destroyed) tip.Destroy();
                        if (sparkles != null && !sparkles.destroyed) sparkles.Destroy();
                    });
                else if (sparkles != null && !sparkles.destroyed) sparkles.Destroy();
            }, gc.view);
        }

        // ---- Rewards during the level ----

        /// <summary>The ten-moves video's reward: a drawn tile swells and becomes a fly clear. Nothing when no tile qualifies.</summary>
        public void VideoGetColor()
        {
            var gc = gameControl;
            var box = GetBoxByList(InitBoxList());
            if (box == null) return;
            var v = box.view;
            Tween.Sequence(v)
                .Append(v.TweenScale(1.3f, 0.2f))
                .AppendCallback(() =>
                {
                    if (gc.Box_Arr[box.m_row][box.m_col] != box || box.m_specialType != SpecialType.No_Clear) return;
                    box.SetSpecial(SpecialType.Fly_Clear);
                    gc.gameAction.BringAction(box.m_row, box.m_col);
                })
                .Append(v.TweenScale(1f, 0.3f));
        }

        /// <summary>Two extra moves: the "+2" badge pops up, hops to the move counter and the moves are added.</summary>
        public void Add2Step()
        {
            var gc = gameControl;
            AudioManger.getInstance().PlaySound("m_step", 0);
            var v = Resources.Instantiate(AddStep.PrefabPath, gc.view.parent);
            if (v == null) { gc.m_moveNum += 2; gc.SetMove(); return; }
            v.GetComponent<AddStep>()?.Init2Step();
            AddStep.FlyToMoves(v, gc.m_moveText, () =>
            {
                gc.m_moveNum += 2;
                gc.SetMove();
            });
        }

        // ---- Candidate tiles ----

        /// <summary>
        /// The tiles a booster or gift may turn into a special: ones the player could move (no ice,
        /// rubber, cage or bubble blocker, not a stone), plain colour 1..6, no special, cell idle;
        /// rows from the bottom, each from the left.
        /// </summary>
        public List<BaseBox> InitBoxList() => Candidates(true);

        /// <summary>The same list without tiles carrying a bubble.</summary>
        public List<BaseBox> InitNotBubbleBoxList() => Candidates(false);

        List<BaseBox> Candidates(bool withBubbles)
        {
            var gc = gameControl;
            var list = new List<BaseBox>();
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    var box = gc.Box_Arr[r][c];
                    if (box == null || !gc.gameMatch.CheckCanMove(r, c)) continue;
                    if (!box.IsPlainColour) continue;
                    if (box.m_specialType != SpecialType.No_Clear || gc.Status_Arr[r][c] != GameControl._Available_) continue;
                    if (!withBubbles && box.m_isBubble) continue;
                    list.Add(box);
                }
            return list;
        }

        /// <summary>Takes a uniformly drawn tile out of the list; null when it is empty.</summary>
        public BaseBox GetBoxByList(List<BaseBox> list)
        {
            if (list == null || list.Count == 0) return null;
            int i = Nestwell.Engine.Rng.Range(0, list.Count);
            var box = list[i];
            list.RemoveAt(i);
            return box;
        }
    }
}
