using System;
using System.Collections.Generic;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Board.Blockers
{
    /// <summary>
    /// A small level built through the level set-up, drawn as a picture (<see cref="BoardPicture"/>);
    /// '.' is a cell left to the set-up (an obstacle's cell or a blocker tile's). The caller adds
    /// the blockers to the level's lists before Build(); new tiles draw from colours 4..6 only, so
    /// refills do not make the matches a test is about.
    /// </summary>
    sealed class BlockerBoard : IDisposable
    {
        public readonly Harness h;
        public readonly MapData map;
        public GameControl gc;
        readonly string[] _rows;

        public BlockerBoard(params string[] rowsFromTop)
        {
            h = GameHarness.Boot(null, 7);
            h.LoadEmptyScene();
            _rows = rowsFromTop;
            map = new MapData { width = rowsFromTop[0].Length, height = rowsFromTop.Length, move = 20 };
            foreach (var k in new[] { 4, 5, 6 }) map.creators.Add(new Creator { k = k, v = 10 });
        }

        public BlockerBoard Target(int kind, int num) { map.targets.Add(new Target { type = kind, num = num }); return this; }

        public static ObjElement E(int x, int y, int kind = 0, int type = 0, int level = 0) =>
            new ObjElement { kind = kind, type = type, level = level, x = x, y = y };

        /// <summary>Builds the level: the drawn tiles first, then the set-up fills what is left.</summary>
        public GameControl Build()
        {
            BoardPicture.Enter(map, _rows);
            // A level without targets counts as won at once; a far-off one keeps it going.
            if (map.targets.Count == 0) map.targets.Add(new Target { type = 8, num = 99 });
            map.Validate();
            gc = GameControl.CreateBoard(h.core.Scenes.active.root, map.width, map.height);
            gc.InitMap(map);
            gc.m_moveNum = 20;
            return gc;
        }

        public BaseBox this[int x, int y] => gc.Box_Arr[x][y];

        /// <summary>Marks cells cleared, as a match or an effect would, and runs the clear pass.</summary>
        public void Clear(params (int x, int y)[] cells)
        {
            foreach (var (x, y) in cells) gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
            gc.gameMatch.MatchObstacle();
            gc.DoClear(true);
        }

        /// <summary>An effect's hit on a cell's blocker and tile.</summary>
        public void Blast(params (int x, int y)[] cells)
        {
            foreach (var (x, y) in cells)
            {
                gc.Status_Arr[x][y] = GameControl._Prepare_To_Clear_;
                gc.ObsStatus_Arr[x][y] = GameControl._Prepare_To_Clear_;
            }
            gc.DoClear(true);
        }

        /// <summary>Runs the game until the board is the player's again (the move and its cascades are over).</summary>
        public void Settle()
        {
            gc.ControlTouch = false;
            if (!h.FastForwardUntil(() => gc.ControlTouch && gc.m_fillNum == 0 && gc.fillDownEnd, 30))
                throw new InvalidOperationException("the board did not settle");
        }

        /// <summary>Swaps two neighbouring cells as the player would (a drag on the first).</summary>
        public void Swap(int x, int y, int dx, int dy)
        {
            gc.ControlTouch = true;
            gc.SwapCenter(gc.Box_Arr[x][y], x + dx, y + dy);
        }

        public int Remaining(int i) => gc.m_targetCounts[i];
        public List<string> Sounds() => h.SoundNames();
        public void Dispose() => h.Dispose();
    }
}
