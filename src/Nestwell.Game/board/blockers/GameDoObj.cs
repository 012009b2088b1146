using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// Blockers taking hits: the layers on, over and under a tile (ice, rubber, bubbles, cages,
    /// bubble blockers, sand, grass, oil) here; obstacles, machines and blocker tiles in
    /// GameDoObj.Obstacles.cs. A hit reaches a cell through its status (3 and above: the cell is
    /// cleared this pass) or its blocker status (3: a clear next to it or an effect hit it).
    /// Layer scans go row by row from the bottom, each row from the left.
    /// </summary>
    public sealed partial class GameDoObj
    {
        public readonly GameControl gameControl;
        public GameDoObj(GameControl control) { gameControl = control; }

        /// <summary>A jam pot counts as this much oil: it bursts over its 3 x 3 square.</summary>
        public const int OilPerJamPot = 9;
        /// <summary>Grass and oil are redrawn this long after they change, once their flash has shown.</summary>
        public const float LayerRedrawDelay = 0.2f;

        GameControl gc => gameControl;
        static void Play(string sound) => AudioManger.getInstance().PlaySound(sound, 0);
        bool Hit(int x, int y) => gc.Status_Arr[x][y] >= GameControl._Prepare_To_Clear_;
        bool ObsHit(int x, int y) => gc.ObsStatus_Arr[x][y] == GameControl._Prepare_To_Clear_;
        void Idle(int x, int y)
        {
            gc.Status_Arr[x][y] = GameControl._Available_;
            gc.ObsStatus_Arr[x][y] = GameControl._Available_;
        }

        /// <summary>A layer that took a hit shows its new level; at 0 it shrinks away and the caller empties its cell.</summary>
        static bool WornAway(LayerBlocker layer)
        {
            if (layer.m_level > 0) { layer.SetLevel(); return false; }
            BlockerView.Shrink(layer.view);
            return true;
        }

        // ---- Cages ----

        public void DoCage()
        {
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                    if (gc.Cage_Arr[x][y] != null) ClearCage(x, y);
        }

        /// <summary>A clear on a caged cell breaks one layer of bars; the tile stays.</summary>
        public void ClearCage(int x, int y)
        {
            if (!Hit(x, y) && !ObsHit(x, y)) return;
            var cage = gc.Cage_Arr[x][y];
            if (cage != null)
            {
                cage.m_level -= 1;
                gc.gameAction.CageAction(x, y);
                Play("m_cage");
                if (WornAway(cage)) gc.Cage_Arr[x][y] = null;
            }
            Idle(x, y);
        }

        // ---- Sand and oil ----

        public void DoFloor()
        {
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                    ClearFloor(x, y);
        }

        /// <summary>A cleared cell wears its sand down by one and washes its oil away; the tile is cleared as usual.</summary>
        public void ClearFloor(int x, int y)
        {
            if (!Hit(x, y) || gc.Cage_Arr[x][y] != null) return;
            var floor = gc.Floor_Arr[x][y];
            if (floor != null && floor.m_type == 1)
            {
                floor.m_level -= 1;
                Play("m_sand");
                gc.gameAction.FloorAction(x, y);
                if (WornAway(floor))
                {
                    gc.gameAction.CollectTarget(x, y, TargetKind.Sand);
                    gc.Floor_Arr[x][y] = null;
                }
            }
            if (gc.OilBg_Arr[x][y])
            {
                Play("m_sand");
                gc.gameAction.OilAction(x, y);
                gc.OilBg_Arr[x][y] = false;
                DoOil();
                JihuoOilBorad();
                // Oil does not grow at the end of a turn that washed some away.
                gc.isExtendOil = false;
            }
        }

        // ---- Bubble blockers (obstacles: GameDoObj.Obstacles.cs) ----

        public void DoObstacle()
        {
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    if (!ObsHit(x, y)) continue;
                    if (gc.PaoPao_Arr[x][y] != null) ClearPaoPao(x, y);
                    else if (gc.Obstacle_Arr[x][y] != null) ClearObstacle(x, y);
                }
        }

        /// <summary>A hit pops one layer of the bubble blocker; the tile under it is not cleared this pass.</summary>
        public void ClearPaoPao(int x, int y)
        {
            var pao = gc.PaoPao_Arr[x][y];
            if (pao != null)
            {
                pao.m_level -= 1;
                gc.gameAction.ObstacleAction(x, y, 1);
                Play("m_wood");
                if (WornAway(pao)) gc.PaoPao_Arr[x][y] = null;
            }
            gc.ObsStatus_Arr[x][y] = GameControl._Available_;
            gc.Status_Arr[x][y] = GameControl._Disabled_;
        }

        // ---- Ice and rubber ----

        public void DoIce()
        {
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    var box = gc.Box_Arr[x][y];
                    if (box == null) continue;
                    if (box.iceLv > 0) ClearIce(x, y);
                    else if (box.rubberLv > 0 || box.m_type == BaseBox.TypeBlocker || box.m_kind == BaseBox.KindStone)
                        ClearRubber(x, y);
                }
        }

        /// <summary>A clear on an iced tile cracks one layer; the tile itself survives the hit.</summary>
        public void ClearIce(int x, int y)
        {
            if (!Hit(x, y)) return;
            var box = gc.Box_Arr[x][y];
            if (box != null && box.iceLv > 0)
            {
                gc.gameAction.IceAction(x, y);
                box.iceLv -= 1;
                box.SetIce(box.iceLv);
                Play("m_ice");
            }
            Idle(x, y);
        }

        /// <summary>
        /// A hit on a tile's rubber wears one layer off (a diamond soup is collected with its last
        /// one); a tile without rubber is a blocker tile and takes the hit itself.
        /// </summary>
        public void ClearRubber(int x, int y)
        {
            if (!Hit(x, y) && !ObsHit(x, y)) return;
            var box = gc.Box_Arr[x][y];
            if (box == null) { Idle(x, y); return; }
            if (box.rubberLv > 0)
            {
                box.rubberLv -= 1;
                box.SetRubber(box.rubberLv);
                Play("m_rubber");
                gc.gameAction.RubberAction(x, y);
                if (box.rubberLv <= 0 && box.m_kind == BaseBox.KindSoup)
                {
                    gc.gameAction.CollectTarget(x, y, TargetKind.Soup);
                    gc.Box_Arr[x][y] = null;
                    box.StopMove();
                    var v = box.view;
                    Tween.Sequence(v).AppendInterval(0.1f).Append(v.TweenScale(0f, 0.2f)).AppendCallback(v.Destroy);
                }
                Idle(x, y);
                return;
            }
            HitBlockerTile(box, x, y);
            Idle(x, y);
        }

        /// <summary>A tile carrying a bubble is broken: the bubble pops and counts.</summary>
        void BurstBubble(BaseBox box, int x, int y)
        {
            if (!box.m_isBubble) return;
            box.m_isBubble = false;
            Play("m_bubble");
            gc.gameAction.CollectTarget(x, y, TargetKind.Bubble);
        }

        // ---- Grass ----

        /// <summary>Grass spreads to a cell unless something covers it or the tile there is armoured.</summary>
        public void SetGrassBg(int x, int y)
        {
            if (!gc.InBoard(x, y)) return;
            if (gc.PaoPao_Arr[x][y] != null || gc.Obstacle_Arr[x][y] != null) return;
            var cage = gc.Cage_Arr[x][y];
            if (cage != null && cage.m_level > 0) return;
            var box = gc.Box_Arr[x][y];
            if (box != null && (box.rubberLv > 0 || box.iceLv > 0 || box.m_level > 1)) return;
            if (gc.ChessBoard_Arr[x][y] == 0) gc.GrassBg_Arr[x][y] = true;
        }

        /// <summary>New grass counts for the grass target and is drawn once its flash has shown.</summary>
        public void DoGrass()
        {
            bool grown = false;
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    if (!gc.GrassBg_Arr[x][y] || gc.ChessBoard_Arr[x][y] != 0 || gc.GrassSp_Arr[x][y] || gc.Cage_Arr[x][y] != null) continue;
                    gc.GrassSp_Arr[x][y] = true;
                    Play("grass");
                    gc.gameAction.CollectTarget(x, y, TargetKind.Grass);
                    gc.gameAction.GrassAction(x, y);
                    grown = true;
                }
            if (grown) Tween.DelayedCall(LayerRedrawDelay, JihuoBorad, gc.view);
        }

        /// <summary>The grass or oil layer's tiles: oil when the level asks for oil.</summary>
        bool OilLayer => gc.m_grassLayer != null && gc.m_grassLayer.m_ground == "m3game/map/oil";

        /// <summary>Redraws the grass layer from the grassy cells.</summary>
        public void JihuoBorad()
        {
            if (gc.m_grassLayer == null || OilLayer || gc.view.destroyed) return;
            gc.m_grassLayer.JihuoBorad(gc.Row_InMap, gc.Col_InMap, gc.GrassBg_Arr);
        }

        /// <summary>Redraws the oil layer from the oil cells.</summary>
        public void JihuoOilBorad()
        {
            if (!OilLayer || gc.view.destroyed) return;
            gc.m_grassLayer.JihuoBorad(gc.Row_InMap, gc.Col_InMap, gc.OilBg_Arr);
        }

        /// <summary>The oil layer is redrawn once the flashes of the oil that changed have shown.</summary>
        void RedrawOilSoon() => Tween.DelayedCall(LayerRedrawDelay, JihuoOilBorad, gc.view);

        // ---- Oil ----

        /// <summary>Oil may spread into a playable board cell without sand, obstacle or oil.</summary>
        public bool CheckCanExtendOil(int x, int y) =>
            gc.InBoard(x, y) && gc.ChessBoard_Arr[x][y] == 0 && gc.Floor_Arr[x][y] == null
            && gc.Obstacle_Arr[x][y] == null && !gc.OilBg_Arr[x][y];

        /// <summary>The oil still on the board: each oil cell, and nine for every jam pot.</summary>
        public int CountOil()
        {
            int sum = 0;
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    if (gc.OilBg_Arr[x][y]) sum++;
                    var box = gc.Box_Arr[x][y];
                    if (box != null && box.m_kind == BaseBox.KindJamPot) sum += OilPerJamPot;
                }
            return sum;
        }

        /// <summary>Sets every unfinished oil target to the oil still on the board; at 0 it is done for good.</summary>
        public void DoOil()
        {
            int sum = CountOil();
            for (int i = 0; i < gc.m_targetNum && i < 2; i++)
            {
                if (gc.m_collectTargets[i].type != TargetKind.Oil || gc.m_targetCounts[i] <= 0) continue;
                gc.m_targetCounts[i] = sum;
                gc.m_targetCounts2[i] = sum;
                var text = gc.m_targeText[i];
                if (text != null) text.text = sum.ToString(CultureInfo.InvariantCulture);
                if (sum == 0)
                {
                    Play("game_target_complete");
                    text?.view.SetActive(false);
                    gc.gameAction.DaGouAction(i);
                }
            }
        }

        /// <summary>At the end of a turn without oil washed away, the oil grows into one neighbouring cell.</summary>
        public void ExtendOil()
        {
            gc.isExtendOil = false;
            var cells = new List<(int x, int y)>();
            for (int y = 0; y < gc.Col_InMap; y++)
                for (int x = 0; x < gc.Row_InMap; x++)
                {
                    if (!gc.OilBg_Arr[x][y]) continue;
                    // A cell next to two oil cells is listed twice: it is likelier to be reached.
                    if (CheckCanExtendOil(x + 1, y)) cells.Add((x + 1, y));
                    if (CheckCanExtendOil(x - 1, y)) cells.Add((x - 1, y));
                    if (CheckCanExtendOil(x, y + 1)) cells.Add((x, y + 1));
                    if (CheckCanExtendOil(x, y - 1)) cells.Add((x, y - 1));
                }
            if (cells.Count == 0) return;
            var (ox, oy) = cells[Rng.Range(0, cells.Count)];
            gc.OilBg_Arr[ox][oy] = true;
            DoOil();
            gc.gameAction.OilExtendAction(ox, oy);
            RedrawOilSoon();
        }
    }
}
