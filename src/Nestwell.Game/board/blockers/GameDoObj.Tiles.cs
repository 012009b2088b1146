/*
 * Wears blocker tiles down one level per hit and, when one breaks, takes it off the board and sets
 * off what it releases. ClearRubber passes HitBlockerTile a tile with no rubber left and idles the
 * cell afterwards. Bursts that need time raise the shared gc.m_clearTime through WaitAtLeast.
 * Bubble machines and gift boxes draw their targets from LandingTiles, and what they throw lands
 * later in tween callbacks, which check the board again because it may have changed during the
 * flight. DoTimeBomb counts bombs down by cleared colour instead of by hits.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>Blocker tiles (bottles, jellies, grass bags, jam pots, gift boxes, stones) and the time bombs.</summary>
    public sealed partial class GameDoObj
    {
        // ---- Blocker tiles ----

        // A hit on a blocker tile without rubber (the caller puts the cell back to idle).
        void HitBlockerTile(BaseBox box, int x, int y)
        {
            switch (box.m_kind)
            {
                case BaseBox.KindPlain:
                    // Bottles have no levels, so one hit breaks them; a plain tile of another type
                    // is left untouched.
                    if (box.m_type != BaseBox.TypeBlocker) return;
                    // A bottle.
                    BurstBubble(box, x, y);
                    Play("m_pingzi");
                    gc.gameAction.CollectTarget(x, y, TargetKind.Bottle);
                    RemoveTile(box, 0.1f);
                    break;
                case BaseBox.KindJelly:
                    box.m_level -= 1;
                    box.SetJelly();
                    Play("m_jelly");
                    // While levels remain the hit ends here, so a carried bubble and the jelly
                    // itself count only with the last level.
                    if (box.m_level > 0) { gc.gameAction.DoFengShanAction(x, y); break; }
                    BurstBubble(box, x, y);
                    gc.gameAction.CollectTarget(x, y, TargetKind.Jelly);
                    RemoveTile(box, 0.1f);
                    break;
                case BaseBox.KindGrassBag:
                    box.m_level -= 1;
                    box.SetBagLevel();
                    Play("m_grassbag");
                    if (box.m_level > 0) break;
                    RemoveTile(box, 0.2f);
                    // Marked directly, without the cover checks of SetGrassBg; DoGrass later
                    // counts the cell and has it drawn.
                    gc.GrassBg_Arr[x][y] = true;
                    gc.gameClear.MatchColRowBag(x, y);
                    WaitAtLeast(BurstWait);
                    break;
                case BaseBox.KindJamPot:
                    box.m_level -= 1;
                    box.SettGuojiangLevel();
                    Play("m_grassbag");
                    gc.gameAction.OilAction(x, y);
                    if (box.m_level > 0) break;
                    // The pot must leave Box_Arr before the burst: CountOil adds nine for each
                    // standing pot, so its spilt oil would otherwise be counted on top of that.
                    RemoveTile(box, 0.1f);
                    BurstJamPot(x, y);
                    break;
                case BaseBox.KindGiftBox:
                    Play("m_giftbox");
                    box.m_level -= 1;
                    box.DoGiftBox();
                    gc.gameAction.GiftBoxAction(x, y);
                    if (box.m_level > 0) break;
                    RemoveTile(box, 0.1f);
                    // The special lands about 0.6 s from now (0.1 s delay, 0.5 s jump), later than
                    // the 0.3 s asked for below, which is why JumpSpecial starts a clear of its
                    // own.
                    Tween.DelayedCall(0.1f, () => JumpSpecial(x, y), gc.view);
                    WaitAtLeast(BurstWait);
                    break;
                case BaseBox.KindStone:
                    box.m_level -= 1;
                    box.SetStone();
                    gc.gameAction.ChocolateAction(x, y);
                    Play("m_stone");
                    if (box.m_level > 0) break;
                    BurstBubble(box, x, y);
                    // Only stones of type 2 count towards a target.
                    if (box.m_type == 2) gc.gameAction.CollectTarget(x, y, TargetKind.GrassStone);
                    RemoveTile(box, 0.1f);
                    break;
            }
        }

        /// <summary>
        /// Empties the cell at once while the view is still shrinking. The cell comes from the
        /// tile's own m_row and m_col, so these must match its place in Box_Arr.
        /// </summary>
        void RemoveTile(BaseBox box, float shrinkTime)
        {
            gc.Box_Arr[box.m_row][box.m_col] = null;
            box.StopMove();
            BlockerView.Shrink(box.view, shrinkTime);
        }

        /// <summary>
        /// Raises the wait but never shortens or adds to it: two bursts of 0.3 s in one pass still
        /// ask for 0.3 s.
        /// </summary>
        void WaitAtLeast(float seconds) => gc.m_clearTime = Math.Max(gc.m_clearTime, seconds);

        // A broken jam pot spills oil over its 3 x 3 square.
        void BurstJamPot(int x, int y)
        {
            for (int i = x - 1; i <= x + 1; i++)
                for (int j = y - 1; j <= y + 1; j++)
                {
                    // Also drops squares off the board, so a pot in a corner spills over four
                    // cells at most.
                    if (!CheckCanExtendOil(i, j)) continue;
                    gc.gameAction.OilExtendAction(i, j);
                    gc.OilBg_Arr[i][j] = true;
                }
            // Recounts after the spill, since the pot's flat nine is now replaced by the cells
            // really oiled, which may be fewer.
            DoOil();
            RedrawOilSoon();
        }

        /// <summary>Tiles a machine or a gift box may land on: movable plain colour tiles, idle, without special.</summary>
        List<BaseBox> LandingTiles(bool withoutBubble)
        {
            var list = new List<BaseBox>();
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                {
                    // Has to come first: the tile is read below without a null check, so an empty
                    // cell must already be refused here.
                    if (!gc.gameMatch.CheckCanMove(x, y)) continue;
                    var box = gc.Box_Arr[x][y];
                    if (!box.IsPlainColour) continue;
                    if (box.m_specialType != SpecialType.No_Clear || gc.Status_Arr[x][y] != GameControl._Available_) continue;
                    if (withoutBubble && box.m_isBubble) continue;
                    list.Add(box);
                }
            return list;
        }

        /// <summary>A full bubble machine blows three bubbles onto random tiles.</summary>
        public void DoBubbleMachine(int x, int y)
        {
            var tiles = LandingTiles(true);
            // The machine's centre: its anchor is the upper-left of its four cells.
            var from = gc.GetPoint(x, y) + new Vector3(GameControl.CellSize / 2, -GameControl.CellSize / 2, 0);
            // Blows fewer bubbles when there are not enough free tiles.
            for (int n = 0; n < BubblesPerMachine && tiles.Count > 0; n++)
            {
                int i = Rng.Range(0, tiles.Count);
                var box = tiles[i];
                // Taken out of the list so that one burst cannot pick the same tile twice.
                tiles.RemoveAt(i);
                var item = gc.gameAction.NewItem(from, "m3game/target/18");
                item.TweenLocalJump(gc.GetPoint(box.m_row, box.m_col), 150f, 1, 0.5f).OnComplete(() =>
                {
                    item.Destroy();
                    // The bubble belongs to the tile, not the cell: a tile that moved during the
                    // flight still gets it, while one that left the board does not.
                    if (!box.view.destroyed && gc.Box_Arr[box.m_row][box.m_col] == box) box.SetBubble();
                });
            }
        }

        static readonly SpecialType[] GiftSpecials = { SpecialType.Row_Clear, SpecialType.Col_Clear, SpecialType.Area_Clear, SpecialType.Fly_Clear };

        /// <summary>A broken gift box throws a random special onto a random tile, then the board resolves.</summary>
        public void JumpSpecial(int x, int y)
        {
            // Runs from a delayed call, so the board view may be gone by now.
            if (gc.view.destroyed) return;
            var special = GiftSpecials[Rng.Range(0, GiftSpecials.Length)];
            var tiles = LandingTiles(false);
            // With nowhere to land the special is lost, and no clear is started.
            if (tiles.Count == 0) return;
            var target = tiles[Rng.Range(0, tiles.Count)];
            target.m_aim = true;
            // The landing cell is fixed now; whichever tile stands there on arrival receives the
            // special, even if the chosen one has moved.
            int r = target.m_row, c = target.m_col;
            // Serves only as the flying picture: it is not put into Box_Arr and is destroyed on
            // landing.
            var gift = gc.NewBox(gc.GetPoint(x, y));
            gift.SetSpecial(special);
            var v = gift.view;
            Tween.Sequence(v).Append(v.TweenScale(1.3f, 0.2f)).Append(v.TweenScale(1f, 0.2f));
            v.TweenLocalJump(gc.GetPoint(r, c), 150f, 1, 0.5f).OnComplete(() =>
            {
                v.Destroy();
                Play("m_jumpdown");
                target.m_aim = false;
                var box = gc.Box_Arr[r][c];
                // The special is dropped if the cell is now empty or holds a special or a tile
                // that is not plain colour; the clear below runs either way.
                if (box != null && box.IsPlainColour
                    && box.m_specialType == SpecialType.No_Clear)
                {
                    box.m_aim = false;
                    box.SetSpecial(special);
                }
                gc.DoClear(true);
            });
        }

        // ---- Time bombs ----

        /// <summary>
        /// A cleared tile of a colour winds down the first time bomb of that colour; at 0 it goes
        /// off through its row and column. Seconds to wait when one went off, else -1.
        /// </summary>
        public float DoTimeBomb(int colour)
        {
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                {
                    var box = gc.Box_Arr[x][y];
                    // Bombs already at 0 are passed over, and the scan stops at the first match:
                    // with two bombs of the colour at 3, one call leaves them at 2 and 3.
                    if (box == null || box.m_kind != BaseBox.KindTimeBomb || box.m_type != colour || box.m_level <= 0) continue;
                    box.m_level -= 1;
                    box.SetTimeBomb();
                    gc.gameAction.TimeNumAction(x, y);
                    // A bomb that only ticked also gives -1, so the result does not tell a tick
                    // from no bomb found.
                    if (box.m_level > 0) return -1;
                    gc.gameClear.MatchColRowBag(x, y);
                    box.StopMove();
                    var v = box.view;
                    Tween.Sequence(v).Append(v.TweenScale(1.2f, 0.1f)).Append(v.TweenScale(0f, 0.1f)).AppendCallback(v.Destroy);
                    var cage = gc.Cage_Arr[x][y];
                    // A cage over the bomb goes with it, whatever its level.
                    if (cage != null)
                    {
                        gc.Cage_Arr[x][y] = null;
                        BlockerView.Shrink(cage.view);
                    }
                    Play("m_timebomb");
                    // The cell is empty at once, while the view takes 0.2 s to swell and vanish,
                    // within the 0.3 s wait.
                    gc.Box_Arr[x][y] = null;
                    WaitAtLeast(BurstWait);
                    return BurstWait;
                }
            return -1;
        }
    }
}
