using System;
using System.Collections.Generic;
using System.Diagnostics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;

namespace Nestwell.Game
{
    /// <summary>One swap the player could make: the tile at (r1, c1) with the cell (r2, c2).</summary>
    public struct BotMove
    {
        public int r1, c1, r2, c2;
        public int score;
        public override string ToString() => $"({r1},{c1})->({r2},{c2}) score {score}";
    }

    /// <summary>
    /// A headless player for level design and tests: it lists the swaps the input allows, scores
    /// each by what it would clear, and plays the best one (ties go to the lowest row, where the
    /// falls make more cascades). It only reads the board and swaps as a drag would.
    /// </summary>
    public sealed class BoardBot
    {
        readonly GameControl _gc;
        readonly List<BotMove> _moves = new List<BotMove>();

        public BoardBot(GameControl gc) { _gc = gc; }

        public GameControl Control => _gc;

        /// <summary>Every allowed swap with its score (refilled on each call; no allocation once warm).</summary>
        public IReadOnlyList<BotMove> FindMoves()
        {
            _moves.Clear();
            var gm = _gc.gameMatch;
            gm.BeginSwapTests();
            for (int c = 0; c < _gc.Col_InMap; c++)
                for (int r = 0; r < _gc.Row_InMap; r++)
                {
                    if (!gm.CheckCanMove(r, c)) continue;
                    var box = _gc.Box_Arr[r][c];
                    if (box.m_kind == BaseBox.KindGiftBox) continue;
                    Consider(box, r, c, r + 1, c);
                    Consider(box, r, c, r, c + 1);
                }
            return _moves;
        }

        void Consider(BaseBox box, int r1, int c1, int r2, int c2)
        {
            var gc = _gc;
            // While a move is taught only that move is allowed, as for a player.
            if (gc.GuideSwitch && (!gc.InBoard(r2, c2) || gc.Guide_Arr[r1][c1] == 0 || gc.Guide_Arr[r2][c2] == 0)) return;
            if (!gc.InBoard(r2, c2) || gc.ChessBoard_Arr[r2][c2] != 0 || gc.Cage_Arr[r2][c2] != null
                || gc.Obstacle_Arr[r2][c2] != null || gc.PaoPao_Arr[r2][c2] != null) return;
            var other = gc.Box_Arr[r2][c2];
            if (other != null && (other.iceLv > 0 || other.rubberLv > 0 || other.m_kind == BaseBox.KindStone
                || other.m_kind == BaseBox.KindGiftBox)) return;
            int score;
            bool special = box.m_specialType != SpecialType.No_Clear || (other != null && other.m_specialType != SpecialType.No_Clear);
            if (special)
            {
                if (other == null) return;
                score = SpecialScore(box, other);
                if (score <= 0) return;
            }
            else
            {
                if (!gc.gameMatch.CheckSwapTaken(box, r2, c2)) return;
                score = RunScore(r1, c1, r2, c2);
            }
            _moves.Add(new BotMove { r1 = r1, c1 = c1, r2 = r2, c2 = c2, score = score });
        }

        /// <summary>
        /// What swapping a special is worth: combinations most (two colour clears above all), a colour
        /// clear by the tiles of the colour it takes, a lone special by the reach of its effect.
        /// </summary>
        int SpecialScore(BaseBox a, BaseBox b)
        {
            var s1 = a.m_specialType; var s2 = b.m_specialType;
            if (s1 == SpecialType.No_Clear) (a, b, s1, s2) = (b, a, s2, s1);
            if (s2 == SpecialType.No_Clear)
            {
                if (s1 == SpecialType.Color_Clear)
                    return b.m_type > BaseBox.TypeBall ? 0 : 24 + CountOf(b.m_type, b.m_kind) * Want(b);
                return s1 == SpecialType.Area_Clear ? 26 : s1 == SpecialType.Fly_Clear ? 20 : 22;
            }
            if (s1 == SpecialType.Color_Clear && s2 == SpecialType.Color_Clear) return 120;
            if (s1 == SpecialType.Color_Clear || s2 == SpecialType.Color_Clear) return 90;
            if (s1 == SpecialType.Area_Clear && s2 == SpecialType.Area_Clear) return 70;
            if (s1 == SpecialType.Fly_Clear || s2 == SpecialType.Fly_Clear) return 45;
            if (s1 == SpecialType.Area_Clear || s2 == SpecialType.Area_Clear) return 60;
            return 50;
        }

        int CountOf(int type, int kind)
        {
            int n = 0;
            for (int c = 0; c < _gc.Col_InMap; c++)
                for (int r = 0; r < _gc.Row_InMap; r++)
                    if (_gc.gameMatch.CheckSame(r, c, type, kind)) n++;
            return n;
        }

        /// <summary>Tiles the two runs would clear, longer runs (which build specials) counting more.</summary>
        // On the partners the search took (see GameMatch.BeginSwapTests), which follow the tiles while they are exchanged.
        int RunScore(int r1, int c1, int r2, int c2)
        {
            var arr = _gc.Box_Arr;
            var gm = _gc.gameMatch;
            (arr[r1][c1], arr[r2][c2]) = (arr[r2][c2], arr[r1][c1]);
            gm.RetakePartners(r1, c1, r2, c2);
            int score = 0;
            gm.RunsOnPartners(r1, c1, out int h1, out int v1, out bool s1);
            score += Runs(h1, v1, s1) * Want(arr[r1][c1]);
            gm.RunsOnPartners(r2, c2, out int h2, out int v2, out bool s2);
            score += Runs(h2, v2, s2) * Want(arr[r2][c2]);
            score += RunBlockers(r1, c1) + RunBlockers(r2, c2);
            (arr[r1][c1], arr[r2][c2]) = (arr[r2][c2], arr[r1][c1]);
            gm.RetakePartners(r1, c1, r2, c2);
            return score;
        }

        /// <summary>What the runs through (r, c) would do to blockers: layers on their own cells,
        /// blockers next to them, and ducks brought nearer their exits.</summary>
        int RunBlockers(int r, int c)
        {
            var gc = _gc;
            var box = gc.Box_Arr[r][c];
            if (box == null || box.m_type < 1 || box.m_type > 7) return 0;
            int t = box.m_type, k = GameMatch.KindOf(box), score = 0;
            if (k < 0) return 0;
            var gm = gc.gameMatch;
            for (int axis = 0; axis < 2; axis++)
            {
                int dr = axis == 0 ? 1 : 0, dc = 1 - dr;
                int lo = gm.PartnersAlong(r, c, -dr, -dc, k), hi = gm.PartnersAlong(r, c, dr, dc, k);
                if (lo + hi + 1 < 3) continue;
                for (int i = -lo; i <= hi; i++) score += CellBlockers(r + i * dr, c + i * dc, t);
            }
            return score;
        }

        // The four neighbours, below, above, right, left (no array per look: the bot asks this for every cell of every run).
        static readonly int[] NeighbourRows = { 1, -1, 0, 0 }, NeighbourCols = { 0, 0, 1, -1 };

        int CellBlockers(int r, int c, int t)
        {
            var gc = _gc;
            int s = 0;
            var box = gc.Box_Arr[r][c];
            if (gc.Cage_Arr[r][c] != null || gc.Floor_Arr[r][c] != null || gc.OilBg_Arr[r][c]) s += 4;
            if (box != null && box.iceLv > 0) s += 4;
            if (gc.GrassBg_Arr[r][c]) s += 1;
            // A duck above in the same column falls nearer its exit.
            for (int y = c + 1; y < gc.Col_InMap; y++)
                if (gc.Box_Arr[r][y] != null && gc.Box_Arr[r][y].m_kind == BaseBox.KindDuck) { s += 4; break; }
            if (box != null && box.iceLv > 0) return s;
            for (int i = 0; i < 4; i++)
            {
                int nr = r + NeighbourRows[i], nc = c + NeighbourCols[i];
                if (!gc.InBoard(nr, nc)) continue;
                var o = gc.Obstacle_Arr[nr][nc];
                if (o != null && o.m_kind != Obstacle.KindIceMachine
                    && !(o.m_kind == Obstacle.KindBig && o.m_type == BigObstacle.TypeBubbleMachine)) s += 4;
                if (gc.PaoPao_Arr[nr][nc] != null) s += 4;
                var n = gc.Box_Arr[nr][nc];
                if (n != null && gc.Cage_Arr[nr][nc] == null && (n.rubberLv > 0 || n.m_type == BaseBox.TypeBlocker && n.m_kind != BaseBox.KindDuck && n.m_kind != BaseBox.KindSoup)) s += 4;
            }
            return s;
        }

        /// <summary>Runs of a colour the level still asks for (target kinds 1..6) count three times.</summary>
        int Want(BaseBox box)
        {
            if (box == null || !BaseBox.IsColour(box.m_type)) return 1;
            for (int i = 0; i < CountedTargets(_gc); i++)
                if (_gc.m_collectTargets[i].type == box.m_type && _gc.m_targetCounts[i] > 0) return 3;
            return 1;
        }

        static int Runs(int x, int y, bool square)
        {
            int s = 0;
            if (x >= 3) s += x + (x >= 5 ? 14 : x >= 4 ? 6 : 0);   // five builds a colour clear
            if (y >= 3) s += y + (y >= 5 ? 14 : y >= 4 ? 6 : 0);
            if (x >= 3 && y >= 3) s += 8; // an L or T builds an area clear
            if (square && x < 4 && y < 4) s += 4 + 4; // a square builds a fly
            return s;
        }

        /// <summary>Plays the best swap; false when the board offers none.</summary>
        /// <summary>The last play was a booster's use (it spends no move).</summary>
        public bool playedBooster;

        public bool PlayOne()
        {
            playedBooster = PlayTaughtBooster();
            if (playedBooster) return true;
            var moves = FindMoves();
            if (moves.Count == 0) return FireLoneSpecial();
            var best = moves[0];
            for (int i = 1; i < moves.Count; i++)
            {
                var m = moves[i];
                if (m.score > best.score || (m.score == best.score && m.c1 < best.c1)) best = m;
            }
            var box = _gc.Box_Arr[best.r1][best.c1];
            _gc.SwapCenter(box, best.r2, best.c2);
            return true;
        }

        /// <summary>
        /// With no swap worth making, a special that fires by itself is double-tapped, as a player
        /// would (the board counts it as a move, so it does not shuffle).
        /// </summary>
        bool FireLoneSpecial()
        {
            if (!FindLoneSpecial(out int r, out int c)) return false;
            _gc.FireSpecialInPlace(r, c);
            return true;
        }

        /// <summary>The first special that fires by itself and may be tapped now.</summary>
        bool FindLoneSpecial(out int row, out int col)
        {
            var gc = _gc;
            row = col = -1;
            if (gc.GuideSwitch) return false;
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                {
                    if (!gc.gameMatch.CheckCanMove(r, c)) continue;
                    var box = gc.Box_Arr[r][c];
                    if (box.m_specialType == SpecialType.No_Clear || box.m_specialType == SpecialType.Color_Clear) continue;
                    row = r; col = c;
                    return true;
                }
            return false;
        }

        /// <summary>True when there is something to play: a swap, or a booster the lesson holds out.</summary>
        public bool CanPlay() => (_gc.GuideSwitch && _gc.gameGuide != null && (_gc.gameGuide.toolStep >= 0 || _gc.gameGuide.taughtTool >= 0)) || FindMoves().Count > 0 || FindLoneSpecial(out _, out _);

        /// <summary>A booster lesson: pick up the highlighted booster, then use it on the marked cell, as a player would.</summary>
        bool PlayTaughtBooster()
        {
            var gc = _gc;
            if (!gc.GuideSwitch || gc.gameGuide == null) return false;
            if (gc.gameGuide.toolStep >= 0) gc.OnToolClick(gc.gameGuide.toolStep);
            if (!gc.GuideSwitch || !gc.gameGuide.taughtTap || gc.m_toolIndex == -1) return false;
            for (int c = 0; c < gc.Col_InMap; c++)
                for (int r = 0; r < gc.Row_InMap; r++)
                    if (gc.Guide_Arr[r][c] == 1) { gc.UseTool(r, c); return !gc.GuideSwitch; }
            return false;
        }

        /// <summary>True when every target of the level has been collected.</summary>
        public static bool TargetsDone(GameControl gc)
        {
            if (gc.m_targetNum == 0) return false;
            for (int i = 0; i < CountedTargets(gc); i++)
                if (gc.m_targetCounts2[i] > 0) return false;
            return true;
        }

        /// <summary>The targets the board keeps a count of (the counts hold two; a file may list more).</summary>
        public static int CountedTargets(GameControl gc) => Math.Min(gc.m_targetNum, Math.Min(gc.m_targetCounts.Length, gc.m_targetCounts2.Length));
    }
}
