using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;

namespace Nestwell.Game
{
    /// <summary>
    /// Obstacles, machines and blocker tiles: their hits, what they release, the per-turn machines
    /// (ice machine, jewelry regrowth, the big obstacles' one-hit-per-cycle rhythm), time bombs
    /// and ducks. Obstacle scans go column by column from the left, each column from the bottom.
    /// </summary>
    public sealed partial class GameDoObj
    {
        /// <summary>How long the clear pass waits for a burst bag, a gift box or a time bomb.</summary>
        public const float BurstWait = 0.3f;
        /// <summary>The bubble machine blows this many bubbles when it is full.</summary>
        public const int BubblesPerMachine = 3;
        /// <summary>A hit bubble machine is full at this fill.</summary>
        const int BubbleMachineFull = 3;

        // ---- Obstacles ----

        /// <summary>One hit on the obstacle in a cell; the cell is then left alone for the rest of the pass.</summary>
        public void ClearObstacle(int x, int y)
        {
            var obs = gc.Obstacle_Arr[x][y];
            if (obs != null)
            {
                switch (obs.m_kind)
                {
                    case Obstacle.KindBig: HitBig((BigObstacle)obs, x, y); break;
                    case Obstacle.KindBread:
                        gc.gameAction.WashingAction(x, y);
                        gc.gameAction.CollectTarget(x, y, TargetKind.Bread);
                        Play("m_washing");
                        break;
                    case Obstacle.KindToyBox: HitToyBox(obs, x, y); break;
                    case Obstacle.KindIceMachine: break;
                    case Obstacle.KindJewelry:
                        Play("m_jerry1");
                        obs.m_level -= 1;
                        obs.SetLevel(1.1f, 0.1f, 0.1f);
                        obs.m_can = true;
                        if (obs.m_level <= 0)
                        {
                            gc.gameAction.CollectTarget(x, y, TargetKind.Jewelry);
                            RemoveObstacle(obs);
                        }
                        break;
                    case Obstacle.KindColorCarton:
                        Play("m_wood");
                        obs.m_level -= 1;
                        if (obs.m_level <= 0) RemoveObstacle(obs);
                        else obs.SetLevel(1.3f, 0.2f, 0.1f);
                        break;
                    case Obstacle.KindFlowerpot:
                        Play("m_wood");
                        if (obs.m_level > 1)
                        {
                            obs.m_level -= 1;
                            obs.SetLevel(1.3f, 0.2f, 0.1f);
                        }
                        if (obs.m_level <= 1) DoFlowerpot();
                        break;
                    default: HitBox(obs, x, y); break;
                }
            }
            gc.ObsStatus_Arr[x][y] = GameControl._Available_;
            gc.Status_Arr[x][y] = GameControl._Disabled_;
        }

        // A carton or a lamp loses a layer; its last one counts.
        void HitBox(Obstacle obs, int x, int y)
        {
            bool lamp = obs.m_type == Obstacle.TypeLamp;
            Play(lamp ? "m_dengpao" : "m_wood");
            obs.m_level -= 1;
            if (obs.m_level > 0)
            {
                if (lamp) obs.SetLevel();
                else obs.SetLevel(1.3f, 0.2f, 0.1f);
                gc.gameAction.ObstacleAction(x, y, obs.m_type);
                return;
            }
            if (lamp) gc.gameAction.CollectTarget(x, y, TargetKind.Lamp);
            else if (!gc.gameAction.CollectTarget(x, y, TargetKind.Carton)) gc.gameAction.ObstacleAction(x, y, 1);
            RemoveObstacle(obs);
        }

        void HitBig(BigObstacle big, int x, int y)
        {
            if (!big.m_can) return;
            big.m_can = false;
            switch (big.m_type)
            {
                case BigObstacle.TypeCake:
                    big.m_level -= 1;
                    if (big.m_level > 0) big.HidePiece(7 - big.m_level);
                    Play("m_cake");
                    gc.gameAction.CollectTarget(x, y, TargetKind.Cake);
                    if (big.m_level < 1) RemoveObstacle(big);
                    break;
                case BigObstacle.TypeCloth:
                    big.m_level -= 1;
                    big.SetCloth();
                    gc.gameAction.CollectTarget(x, y, TargetKind.Cloth);
                    if (big.m_level < 1) RemoveObstacle(big);
                    break;
                case BigObstacle.TypeBubbleMachine:
                    big.m_level += 1;
                    Play("m_bubble_machine");
                    if (big.m_level < BubbleMachineFull) big.ShowBubbleFill(big.m_level + 1, true);
                    else
                    {
                        big.m_level = 0;
                        big.ShowBubbleFill(1, false);
                        DoBubbleMachine(big.m_row, big.m_col);
                    }
                    break;
            }
        }

        // The toy box opens a layer; its last one leaves a duck in the cell.
        void HitToyBox(Obstacle obs, int x, int y)
        {
            gc.gameAction.GiftTonyAction(x, y, obs.m_level);
            obs.m_level -= 1;
            obs.SetLevel(1.2f, 0.2f, 0.1f);
            Play("m_giftbox");
            if (obs.m_level > 0) return;
            RemoveObstacle(obs);
            gc.CreateBox(x, y).InitDuck(x, y, 0);
        }

        /// <summary>An obstacle leaves the board: every cell it covers is empty at once, its view shrinks away.</summary>
        void RemoveObstacle(Obstacle obs)
        {
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                    if (gc.Obstacle_Arr[x][y] == obs) gc.Obstacle_Arr[x][y] = null;
            BlockerView.Shrink(obs.view);
        }

        /// <summary>The flowerpots open together, each counting, once none has more than its last layer.</summary>
        public void DoFlowerpot()
        {
            var pots = new List<(Obstacle pot, int x, int y)>();
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                {
                    var o = gc.Obstacle_Arr[x][y];
                    if (o == null || o.m_kind != Obstacle.KindFlowerpot) continue;
                    if (o.m_level > 1) return;
                    pots.Add((o, x, y));
                }
            foreach (var (pot, x, y) in pots)
            {
                gc.gameAction.CollectTarget(x, y, TargetKind.Flowerpot);
                RemoveObstacle(pot);
            }
        }

        /// <summary>At the end of every refill each big obstacle may take a hit again.</summary>
        public void SetBigObjCan()
        {
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                    if (gc.Obstacle_Arr[x][y] is BigObstacle big) big.m_can = true;
        }

        /// <summary>End of a turn: a jewelry box down to its last layer and not hit this turn grows back to two.</summary>
        public void ResetJewelry()
        {
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                {
                    var o = gc.Obstacle_Arr[x][y];
                    if (o == null || o.m_kind != Obstacle.KindJewelry) continue;
                    if (o.m_level == 1 && !o.m_can)
                    {
                        o.m_level = 2;
                        o.SetLevel(1.1f, 0.1f, 0.1f);
                        Play("m_jerry2");
                    }
                    o.m_can = false;
                }
        }

        /// <summary>
        /// After an ordinary swap: one tile next to an ice machine freezes, unless ice next to a
        /// machine is breaking in this move.
        /// </summary>
        public void DoIceMachine()
        {
            var candidates = new List<BaseBox>();
            for (int x = 0; x < gc.Row_InMap; x++)
                for (int y = 0; y < gc.Col_InMap; y++)
                {
                    var o = gc.Obstacle_Arr[x][y];
                    if (o == null || o.m_kind != Obstacle.KindIceMachine) continue;
                    for (int i = x - 1; i <= x + 1; i++)
                        for (int j = y - 1; j <= y + 1; j++)
                        {
                            if (!gc.InBoard(i, j)) continue;
                            var box = gc.Box_Arr[i][j];
                            if (box == null) continue;
                            if (gc.Status_Arr[i][j] > GameControl._Build_Special_ && box.iceLv > 0) return;
                            if (gc.Status_Arr[i][j] == GameControl._Available_ && box.iceLv <= 0 && box.rubberLv <= 0
                                && box.m_kind == BaseBox.KindPlain && !candidates.Contains(box))
                                candidates.Add(box);
                        }
                }
            if (candidates.Count == 0) return;
            var chosen = candidates[Rng.Range(0, candidates.Count)];
            chosen.SetIce(1);
            var overlay = chosen.m_rubber;
            overlay.color = overlay.color.WithAlpha(0);
            overlay.TweenFade(1f, 0.1f);
            gc.gameAction.IceMachineAction(chosen.m_row, chosen.m_col);
            Play("m_ice_machine");
        }
    }
}
