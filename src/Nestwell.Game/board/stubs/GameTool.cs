using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// Boosters. Placeholder: no booster exists yet; placing the pre-level boosters hands the board
    /// straight to the player.
    /// </summary>
    public sealed class GameTool
    {
        public readonly GameControl gameControl;
        public GameTool(GameControl control) { gameControl = control; }

        /// <summary>A booster bought in the shop arrived.</summary>
        public void BuyCallBack(object info) { }
        /// <summary>Places the boosters chosen before the level, then hands the board to the player.</summary>
        public void PlaceStartBoosts() { gameControl.ControlTouch = true; }
        public void UseTool(int r, int c) { }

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
        public void VideoGetColor() { }
    }
}
