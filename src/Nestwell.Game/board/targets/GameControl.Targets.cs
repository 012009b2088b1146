using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The target panel, the intro banner and the coin counter of the bonus phase.</summary>
    public sealed partial class GameControl
    {
        /// <summary>The panel's target icons; each has a hidden child "gou", the tick.</summary>
        public Image[] m_targetBox = new Image[2];
        /// <summary>The panel's remaining counts.</summary>
        public Text[] m_targeText = new Text[2];
        /// <summary>The flying item's template.</summary>
        public string m_target_collect = TargetViews.CollectItem;
        /// <summary>The intro banner while it exists.</summary>
        public TargetLayer m_targetLayer;
        /// <summary>The energy meter's two-fly picture, for owners of the gold pass.</summary>
        public Sprite twoFlySp;

        /// <summary>
        /// The targets of the level: both counts start at each target's number, the panel and the
        /// banner show icons and counts, the banner opens 1 s later. Oil levels draw their oil.
        /// </summary>
        public void InitTarget(List<Target> targets)
        {
            // The banner covers the whole screen, so it hangs from the screen root, not the scaled board.
            m_targetLayer = Resources.Instantiate(TargetLayer.PrefabPath, view.root)?.GetComponent<TargetLayer>();
            m_targetNum = targets.Count;
            m_collectTargets = new List<Target>(targets);
            // The counts hold two targets; a file with more is not a level the game makes.
            m_targetCounts = new int[2];
            m_targetCounts2 = new int[2];
            bool oil = false;
            for (int i = 0; i < m_targetNum && i < 2; i++)
            {
                var t = targets[i];
                m_targetCounts[i] = t.num;
                m_targetCounts2[i] = t.num;
                var sp = Resources.LoadSprite("m3game/target/" + t.type);
                if (m_targetBox[i] != null) m_targetBox[i].sprite = sp;
                if (m_targeText[i] != null) m_targeText[i].text = t.num.ToString(CultureInfo.InvariantCulture);
                if (m_targetLayer != null)
                {
                    m_targetLayer.targetBoxs[i].sprite = sp;
                    m_targetLayer.targetText[i].text = t.num.ToString(CultureInfo.InvariantCulture);
                }
                if (t.type == TargetKind.Duck) m_remainNutNums = t.num;
                if (t.type == TargetKind.Oil) oil = true;
            }
            if (m_targetNum == 1)
            {
                if (m_targetBox[0] != null)
                {
                    var b = m_targetBox[0].view;
                    b.localPosition = new Vector3(b.localPosition.X, 25, b.localPosition.Z);
                }
                m_targetBox[1]?.view.SetActive(false);
                if (m_targetLayer != null)
                {
                    m_targetLayer.Box(0).localPosition = new Vector3(150, -127, 0);
                    m_targetLayer.Box(1).SetActive(false);
                }
            }
            if (m_targetLayer != null)
            {
                m_targetLayer.view.SetActive(false);
                Invoke(ShowTarget, 1f);
            }
            else Invoke(TargetCallBack, 1f);

            if (SaveManager.Instance.GetSingleData().buyGoldPass && twoFlySp != null)
            {
                var icon = m_timeFlyObj?.GetComponent<Image>();
                if (icon != null) { icon.sprite = twoFlySp; icon.SetNativeSize(); }
            }
            if (oil && m_grassLayer != null)
            {
                m_grassLayer.m_ground = "m3game/map/oil";
                m_grassLayer.InitGrassData(Row_InMap, Col_InMap);
                m_grassLayer.JihuoBorad(Row_InMap, Col_InMap, OilBg_Arr);
            }
        }

        /// <summary>Opens the intro banner; the board is handed over when it has gone.</summary>
        public void ShowTarget()
        {
            if (m_targetLayer == null || m_targetLayer.view.destroyed) { TargetCallBack(); return; }
            m_targetLayer.view.SetActive(true);
            m_targetLayer.ShowAndHide(TargetCallBack);
        }

        /// <summary>After the banner: the tutorial's first step, or the pre-level boosters (which hand the board over).</summary>
        public void TargetCallBack()
        {
            m_targetLayer = null;
            if (gameGuide.ShowGuide()) { ControlTouch = true; return; }
            gameTool.PlaceStartBoosts();
        }

        /// <summary>
        /// The board becomes the player's for the first time (after the pre-level boosters). A
        /// deal without a possible move is shuffled first, as after a move (when there are tiles to
        /// shuffle); the shuffle's settle step hands the board over.
        /// </summary>
        public void HandOverAtStart()
        {
            if (!gameFinish.CheckCanMatch(false) && gameFinish.HasTilesToShuffle()) { gameFinish.NoMoreMatches(); return; }
            ControlTouch = true;
        }

        /// <summary>Turns the panel into the coin counter of the bonus phase.</summary>
        public void ChangeCoinTarget()
        {
            m_coinNum = CoinTarget(Global.curLevel, Global.difficulty);
            var box = m_targetBox[0];
            if (box == null) return;
            var b = box.view;
            b.localPosition = new Vector3(b.localPosition.X, 25, b.localPosition.Z);
            m_targetBox[1]?.view.SetActive(false);
            box.sprite = Resources.LoadSprite("m3game/target/0");
            m_targeText[0]?.view.SetActive(true);
            b.Find("gou")?.SetActive(false);
            if (m_targeText[0] != null) m_targeText[0].text = m_coinNum.ToString(CultureInfo.InvariantCulture);
            Utils.popScale(b, 0, 1);
        }

        /// <summary>The coins the bonus phase starts from: 400 + 50 per hundred levels, times (difficulty + 1) on harder settings.</summary>
        public static int CoinTarget(int level, int difficulty)
        {
            int n = 400 + level / 100 * 50;
            return difficulty > 0 ? (difficulty + 1) * n : n;
        }
    }
}
