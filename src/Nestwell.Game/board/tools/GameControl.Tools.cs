using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The in-level booster buttons: selecting one, using it on a cell, and buying more.</summary>
    public sealed partial class GameControl
    {
        /// <summary>The four booster buttons under the board (hammer, row and column, area maker, pinwheel).</summary>
        public Button[] toolBtns;
        /// <summary>[0] the badge that offers buying more, [1] the count badge.</summary>
        public string[] addSp = { "ui/badge_plus", "screens/count_badge" };
        public ToolPanelCtrl m_toolPanel;

        /// <summary>A booster button was tapped: select it (or deselect whatever is selected), or open the booster shop when none is left.</summary>
        public void OnToolClick(int index)
        {
            if (!ControlTouch || gameTool == null) return;
            if (gameTool.toolNums[index] > 0 || gameTool.IsFreeTry(index))
            {
                AudioManger.getInstance().PlayButtonSound();
                if (m_toolIndex == -1)
                {
                    // Only the highlighted booster moves its tutorial on. During the board step that
                    // follows, the taught booster may be picked up again (it was put away) without
                    // moving on: the taught use must not be skipped.
                    if (GuideSwitch && gameGuide.toolStep == index)
                    {
                        GuideSwitch = false;
                        gameGuide.HideGuide();
                        gameGuide.ShowGuide();
                    }
                    else if (GuideSwitch && gameGuide.taughtTool != index) return;
                    m_toolIndex = index;
                    m_toolPanel?.ShowPanel(index, toolBtns?[index]);
                }
                else
                {
                    // The taught use is awaited: the booster stays in hand.
                    if (GuideSwitch) return;
                    m_toolIndex = -1;
                    if (m_toolPanel != null) m_toolPanel.HidePanel();
                }
                return;
            }
            m_clickToolIndex = index;
            AudioManger.getInstance().PlaySound("ui_prop_show", 0);
            // Over the whole screen, not inside the board's scaled frame.
            var shop = ScreenLinks.Open(GameTool.PropLayerPath, view.root);
            shop?.GetComponent<PropLayer>()?.InitTool(index + 3, BuyCallBack);
        }

        /// <summary>Puts the selected booster away (Escape on the panel).</summary>
        public void OnToolClickDeselect()
        {
            if (m_toolIndex == -1) return;
            m_toolIndex = -1;
            m_toolPanel?.HidePanel();
        }

        /// <summary>Boosters arrived from the shop: fresh counts, and the bought one is selected.</summary>
        public void BuyCallBack()
        {
            gameTool.BuyCallBack();
            if (m_toolIndex == m_clickToolIndex) return;
            // Another booster was still selected: it goes back to its place first.
            if (m_toolIndex != -1) m_toolPanel?.HidePanel();
            m_toolIndex = m_clickToolIndex;
            m_toolPanel?.ShowPanel(m_clickToolIndex, toolBtns?[m_clickToolIndex]);
        }

        /// <summary>The player tapped a playable cell while a booster is selected.</summary>
        public void UseTool(int x, int y)
        {
            if (GuideSwitch && Guide_Arr[x][y] == 0) return;
            int index = m_toolIndex;
            var tools = gameTool;
            switch (index)
            {
                case 0:
                {
                    tools.UseTool(0);
                    // The board stays shut until the clear pass gives it back: a swap during the
                    // swing would start a second pass over the same tiles.
                    ControlTouch = false;
                    gameClear.MarkAvail(x, y);
                    var puppet = Puppet(GetPoint(x, y) + new Vector3(30, 30, 0), 0.5f, ToolPuppet.Hammer);
                    Action strike = () =>
                    {
                        AudioManger.getInstance().PlaySound("m_tool1", 0);
                        DoClear(true);
                        gameAction.ToolAction(x, y, 0);
                        puppet?.Destroy();
                    };
                    if (puppet != null)
                        Tween.Sequence(puppet).Append(puppet.TweenScale(1f, 0.3f)).AppendInterval(0.4f).AppendCallback(strike);
                    else Tween.DelayedCall(0.7f, strike, view);
                    break;
                }
                case 1:
                {
                    AudioManger.getInstance().PlaySound("m_tool2", 0);
                    tools.UseTool(1);
                    ControlTouch = false;
                    var puppet = Puppet(GetPoint(x, y), 1f, ToolPuppet.Cross);
                    gameAction.ToolAction(x, y, 1);
                    gameClear.MatchColRowBag(x, y);
                    Tween.DelayedCall(1f, () =>
                    {
                        DoClear(true);
                        puppet?.Destroy();
                    }, view);
                    break;
                }
                case 2:
                {
                    var box = Box_Arr[x][y];
                    if (!IsPlainTile(x, y)) return;
                    AudioManger.getInstance().PlaySound("m_tool3", 0);
                    tools.UseTool(2);
                    box.SetSpecial(SpecialType.Area_Clear);
                    var v = box.view;
                    v.localScale = new Vector3(0, 0, 1);
                    Tween.Sequence(v).Append(v.TweenScale(1.2f, 0.2f)).Append(v.TweenScale(1f, 0.2f));
                    gameAction.BringAction(x, y);
                    break;
                }
                case 3:
                {
                    AudioManger.getInstance().PlaySound("m_tool4", 0);
                    tools.UseTool(3);
                    ControlTouch = false;
                    gameAction.ToolAction(x, y, 3);
                    var puppet = Puppet(Vector3.Zero, 0.3f, ToolPuppet.Windmill);
                    if (puppet != null)
                    {
                        puppet.TweenScale(1f, 0.3f).OnComplete(gameFinish.ExchangeBox);
                        Tween.DelayedCall(1.3f, () => { if (!puppet.destroyed) puppet.Destroy(); }, view);
                    }
                    else gameFinish.ExchangeBox();
                    break;
                }
                default:
                    return;
            }
            bool taught = GuideSwitch;
            if (taught)
            {
                GuideSwitch = false;
                gameGuide.HideGuide();
            }
            m_toolIndex = -1;
            if (m_toolPanel != null) m_toolPanel.HidePanel();
            // The area maker plays no turn, so no turn's end would close its lesson: it closes now.
            if (taught && index == 2) gameGuide.ShowGuide();
        }

        /// <summary>A tile the area maker accepts: plain colour 1..6, no special, nothing on it or over it.</summary>
        public bool IsPlainTile(int x, int y)
        {
            var box = Box_Arr[x][y];
            return box != null && box.m_kind == BaseBox.KindPlain && box.m_type >= 1 && box.m_type <= 6
                && box.m_specialType == SpecialType.No_Clear && box.rubberLv <= 0 && box.iceLv <= 0
                && Cage_Arr[x][y] == null && PaoPao_Arr[x][y] == null;
        }

        /// <summary>The booster puppet at a board point in the effect layer, playing a motion.</summary>
        View Puppet(Vector3 boardPoint, float scale, string motion)
        {
            var v = Resources.Instantiate(GameTool.PuppetPath, m_actionRoot ?? view);
            if (v == null) return null;
            v.localPosition = boardPoint;
            v.localScale = new Vector3(scale, scale, 1);
            v.GetComponent<ToolPuppet>()?.Play(motion);
            return v;
        }
    }
}
