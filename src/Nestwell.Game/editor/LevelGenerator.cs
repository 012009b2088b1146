using System;
using System.Collections.Generic;
using System.Linq;

namespace Nestwell.Game
{
    /// <summary>A blocker or obstacle family the generator can lay on a board.</summary>
    public enum LevelFamily
    {
        Ice, Cage, Rubber, Bubble, Sand, Carton, Lamp, Bottle, Ball, Jelly, GrassStone, Stone,
        Jewelry, Flowerpot, ToyBox, TileBubble, Grass, Cake, Teleport,
    }

    /// <summary>Where a level sits on the difficulty curve, and the bot win rates that fit it.</summary>
    public readonly struct LevelBand
    {
        public readonly int difficulty;
        public readonly double low, high, aim;
        public LevelBand(int difficulty, double low, double high, double aim) { this.difficulty = difficulty; this.low = low; this.high = high; this.aim = aim; }
        public bool Holds(double rate) => rate >= low - 1e-9 && rate <= high + 1e-9;
    }

    /// <summary>
    /// Composes the boards of levels 19 and up from a seed: a symmetric outline, the families of
    /// blockers the level's place in the game calls for, targets and colours. The move count is
    /// left to the tuner (LevelTuner), which lets the bot judge the board.
    /// </summary>
    public static class LevelGenerator
    {
        /// <summary>Levels 1..18 are authored by hand; the generator starts after them.</summary>
        public const int FirstGenerated = 19;

        /// <summary>The order in which the families meet the player, one new family per level of
        /// its own (IntroLevel), after the hand-made levels and the first booster unlocks.</summary>
        public static readonly LevelFamily[] IntroOrder =
        {
            LevelFamily.Ice, LevelFamily.Bottle, LevelFamily.Carton, LevelFamily.Cage, LevelFamily.Sand, LevelFamily.Lamp,
            LevelFamily.Rubber, LevelFamily.Ball, LevelFamily.Jelly, LevelFamily.Bubble, LevelFamily.Teleport, LevelFamily.Stone,
            LevelFamily.GrassStone, LevelFamily.Jewelry, LevelFamily.TileBubble, LevelFamily.ToyBox, LevelFamily.Flowerpot,
            LevelFamily.Grass, LevelFamily.Cake,
        };

        /// <summary>Families arrive every 13 levels from level 21 (never on a hard level), so the last
        /// one arrives before the in-level tutorials end at 350.</summary>
        public static int IntroLevel(int index)
        {
            int n = 21 + 13 * index;
            return n % 10 == 0 ? n + 1 : n;
        }

        public static int Difficulty(int level) => level % 30 == 0 ? 2 : level % 10 == 0 ? 1 : 0;

        /// <summary>
        /// The win rate the bot should reach: normal 55..85 %, hard 35..55 %, super hard 20..35 %.
        /// Right after a hard level the aim is easy and it tightens towards the next one, and the
        /// whole curve leans a little harder as the game goes on.
        /// </summary>
        public static LevelBand Band(int level)
        {
            int d = Difficulty(level);
            if (d == 2) return new LevelBand(2, 0.20, 0.35, 0.28);
            if (d == 1) return new LevelBand(1, 0.35, 0.55, 0.45);
            double lean = Math.Min(1.0, level / 1500.0) * 0.04;
            int step = level % 10; // 1 just after a hard level .. 9 just before the next
            double aim = 0.80 - (step - 1) * 0.022 - lean;
            if (IsIntro(level, out _)) aim = 0.80;
            return new LevelBand(0, 0.55, 0.85, aim);
        }

        /// <summary>The families a level file holds, in the order the player meets them (for the catalogue).</summary>
        public static List<LevelFamily> FamiliesOf(MapData m)
        {
            var has = new HashSet<LevelFamily>();
            foreach (var o in m.objIce) if (o.kind == 0) has.Add(LevelFamily.Ice);
            if (m.objCage.Count > 0) has.Add(LevelFamily.Cage);
            foreach (var o in m.objRubber) has.Add(o.kind == 1 ? LevelFamily.TileBubble : LevelFamily.Rubber);
            if (m.objPaoPao.Count > 0) has.Add(LevelFamily.Bubble);
            foreach (var o in m.objFloor) if (o.type == 1) has.Add(LevelFamily.Sand);
            if (m.objGrass.Count > 0) has.Add(LevelFamily.Grass);
            foreach (var t in m.objTp) if (t.type == 0 || t.type == 1) has.Add(LevelFamily.Teleport);
            foreach (var o in m.objObstacles)
                switch (o.kind)
                {
                    case 0: has.Add(o.type == 2 ? LevelFamily.Lamp : LevelFamily.Carton); break;
                    case 1: has.Add(LevelFamily.Cake); break;
                    case 3: has.Add(LevelFamily.ToyBox); break;
                    case 6: has.Add(LevelFamily.Jewelry); break;
                    case 8: has.Add(LevelFamily.Flowerpot); break;
                }
            foreach (var o in m.objBoxes)
            {
                if (o.kind == 0 && o.type == 8) has.Add(LevelFamily.Bottle);
                else if (o.kind == 1) has.Add(LevelFamily.Ball);
                else if (o.kind == 2) has.Add(LevelFamily.Jelly);
                else if (o.kind == 7) has.Add(o.type == 2 ? LevelFamily.GrassStone : LevelFamily.Stone);
            }
            return IntroOrder.Where(has.Contains).ToList();
        }

        public static bool IsIntro(int level, out LevelFamily family)
        {
            for (int i = 0; i < IntroOrder.Length; i++)
                if (IntroLevel(i) == level) { family = IntroOrder[i]; return true; }
            family = default;
            return false;
        }

        /// <summary>The families the player has met by this level.</summary>
        public static int KnownFamilies(int level)
        {
            int n = 0;
            while (n < IntroOrder.Length && IntroLevel(n) <= level) n++;
            return n;
        }

        /// <summary>
        /// The board of a level, try number <paramref name="attempt"/> (later tries are plainer:
        /// fewer blockers, fuller outlines). <paramref name="targetScale"/> stretches the collect
        /// counts that can be stretched (colours, grass).
        /// </summary>
        public static GeneratedLevel Compose(int level, int seed, int attempt, double targetScale = 1)
        {
            var rng = new LevelRandom(((ulong)(uint)seed << 32) ^ ((ulong)level * 0x9E3779B1UL) ^ ((ulong)attempt * 0x85EBCA77UL));
            var g = new GeneratedLevel { level = level, attempt = attempt };
            var map = g.map = new MapData { difficulty = Difficulty(level) };
            bool intro = IsIntro(level, out var introFamily);
            int known = KnownFamilies(level);
            bool plain = attempt >= 3;

            // Families: an introduction shows its family alone; between introductions the newest
            // families come back, and once all are known they mix, two or three at a time.
            var fams = new List<LevelFamily>();
            if (intro) fams.Add(introFamily);
            else if (known > 0)
            {
                int count = known >= IntroOrder.Length ? 1 + rng.Next(level > 400 ? 3 : 2) : rng.Next(3) == 0 ? 2 : 1;
                if (plain) count = 1;
                count = Math.Min(count, known);
                while (fams.Count < count)
                {
                    // Newer families are likelier while they are fresh.
                    int i = known >= IntroOrder.Length || rng.Next(2) == 0 ? rng.Next(known) : Math.Max(0, known - 1 - rng.Next(Math.Min(3, known)));
                    var f = IntroOrder[i];
                    if (!fams.Contains(f)) fams.Add(f);
                }
            }
            if (level < IntroLevel(0) || (!intro && rng.Next(8) == 0 && !plain)) fams.Clear(); // now and then a pure colour level

            // Size: introductions get a roomy, easy 8x8 or 9x9; otherwise every size class 5..11 turns up.
            int w, h;
            if (intro) { w = h = 8 + rng.Next(2); }
            else
            {
                w = 5 + rng.Next(7);
                if (level < 60) w = 7 + rng.Next(3);
                h = Math.Clamp(w + rng.Next(3) - 1, 5, MapData.MaxSize);
                if (fams.Contains(LevelFamily.Cake) || fams.Contains(LevelFamily.Teleport)) { w = Math.Max(w, 7); h = Math.Max(h, 8); }
            }
            map.width = w; map.height = h;
            var cells = new int[w, h]; // x, y from the bottom; 0 playable
            if (!intro && !plain) Outline(cells, w, h, rng);
            var tp = new List<ObjElement>();
            if (fams.Contains(LevelFamily.Teleport)) SplitWithTeleports(cells, w, h, rng, tp);
            FeedEveryColumn(cells, w, h, tp);
            map.boradData = new int[w * h];
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) map.boradData[map.BoardIndex(x, y)] = cells[x, y];
            map.groundData = GroundTiling.ForBoard(map);
            map.objTp = tp;

            int colours = w * h <= 36 ? 4 : level < 40 ? 4 + rng.Next(2) : 4 + rng.Next(3);
            if (intro || plain) colours = Math.Min(colours, 5);
            if (w * h >= 90 && colours == 4 && rng.Next(2) == 0) colours = 5;
            for (int k = 1; k <= colours; k++) map.creators.Add(new Creator { k = k, v = 10 });

            var free = new bool[w, h];
            int playable = 0;
            for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) if (cells[x, y] == 0) { free[x, y] = true; playable++; }
            foreach (var t in tp) free[t.x, t.y] = false; // keep the teleport ends clear so the fall never jams
            double density = (intro ? 0.12 : plain ? 0.08 : 0.14 + 0.10 * rng.NextDouble() + Math.Min(0.08, level / 15000.0)) * (1 - 0.2 * Math.Min(attempt, 3));
            var targets = new List<Target>();
            var placer = new Placer(map, free, rng, w, h);
            foreach (var f in fams)
            {
                int n = Math.Max(2, (int)Math.Round(playable * density * Math.Min(targetScale, 2.0) / Math.Max(1, fams.Count - (fams.Contains(LevelFamily.Teleport) ? 1 : 0))));
                var t = placer.Place(f, n, intro);
                if (t != null && targets.Count < 2) targets.Add(t);
                if (f != LevelFamily.Cake && f != LevelFamily.Teleport) g.scalable = true; // more or fewer of them
                g.families.Add(f);
            }
            // Colour targets fill up to two targets; a level without a family target always has one.
            int colourTargets = targets.Count == 0 ? 1 + (rng.Next(3) == 0 ? 1 : 0) : targets.Count == 1 && rng.Next(3) == 0 ? 1 : 0;
            var picked = new List<int>();
            for (int i = 0; i < colourTargets; i++)
            {
                int c;
                do c = 1 + rng.Next(colours); while (picked.Contains(c));
                picked.Add(c);
                int num = (int)Math.Round(playable * 1.0 * targetScale / colourTargets * (colours / 5.0));
                targets.Add(new Target { type = c, num = Math.Max(8, num) });
                g.scalable = true;
            }
            foreach (var t in targets)
                if (t.type == 10) { t.num = Math.Max(4, Math.Min(t.num, (int)Math.Round(t.num * targetScale))); g.scalable = true; }
            map.targets = targets;
            map.move = 50;
            return g;
        }

        // Symmetric outlines a designer would draw: cut corners, a hole in the middle, notches in
        // the sides, a pass-through band, an overhang fed by spawners.
        static void Outline(int[,] cells, int w, int h, LevelRandom rng)
        {
            int shape = rng.Next(7);
            int half = (w + 1) / 2;
            void Both(int x, int y, int v) { cells[x, y] = v; cells[w - 1 - x, y] = v; }
            switch (shape)
            {
                case 1: // cut corners, top and bottom
                {
                    int cut = w >= 8 ? 2 : 1;
                    for (int i = 0; i < cut; i++)
                        for (int j = 0; j < cut - i; j++) { Both(i, j, -3); Both(i, h - 1 - j, -3); }
                    break;
                }
                case 2: // a solid hole in the middle
                    if (w >= 7 && h >= 7)
                    {
                        int hw = w % 2 == 1 ? 1 : 2, hh = h >= 9 ? 2 : 1;
                        int x0 = (w - hw) / 2, y0 = (h - hh) / 2;
                        for (int x = x0; x < x0 + hw; x++) for (int y = y0; y < y0 + hh; y++) cells[x, y] = -3;
                    }
                    break;
                case 3: // notches in both sides
                    if (w >= 6)
                    {
                        int y0 = h / 2 - 1;
                        for (int y = y0; y < y0 + 2 && y < h; y++) Both(0, y, -3);
                    }
                    break;
                case 4: // a pass-through band in the middle columns: tiles fall through it
                    if (w >= 7 && h >= 8)
                    {
                        int y = h / 2;
                        for (int x = 0; x < half; x++) if (x >= 1 && x <= w / 2 - 1) Both(x, y, -1);
                    }
                    break;
                case 5: // an overhang in the middle of the top, fed by spawners under it
                    if (w >= 7 && h >= 7)
                    {
                        int hw = w % 2 == 1 ? 3 : 2, x0 = (w - hw) / 2;
                        for (int x = x0; x < x0 + hw; x++) { cells[x, h - 1] = -3; cells[x, h - 2] = -2; }
                    }
                    break;
                case 6: // a diamond-ish board: every corner cut by one
                    Both(0, 0, -3); Both(0, h - 1, -3);
                    if (w >= 9 && h >= 9) { Both(1, 0, -3); Both(0, 1, -3); Both(1, h - 1, -3); Both(0, h - 2, -3); }
                    break;
                default: break; // the plain rectangle
            }
        }

        // A solid band across the board with a teleport in every column: the top half drops its
        // tiles straight into the bottom half.
        static void SplitWithTeleports(int[,] cells, int w, int h, LevelRandom rng, List<ObjElement> tp)
        {
            int band = h / 2;
            int pair = 1;
            for (int x = 0; x < w && pair <= 19; x++)
            {
                cells[x, band] = -3;
                if (cells[x, band + 1] != 0 || band - 1 < 0 || cells[x, band - 1] != 0) continue;
                tp.Add(new ObjElement { kind = 0, type = 0, level = pair, x = x, y = band + 1 });
                tp.Add(new ObjElement { kind = 0, type = 1, level = pair, x = x, y = band - 1 });
                pair++;
            }
        }

        // Every run of playable cells in a column must get new tiles from somewhere: the top row,
        // a teleport exit, or a spawner right above it. A run that would starve gets a spawner.
        static void FeedEveryColumn(int[,] cells, int w, int h, List<ObjElement> tp)
        {
            for (int x = 0; x < w; x++)
                for (int y = h - 2; y >= 0; y--)
                {
                    if (cells[x, y] != 0 || cells[x, y + 1] == 0) continue;
                    if (tp.Any(t => t.type == 1 && t.x == x && t.y == y)) continue;
                    int above = y + 1;
                    while (above < h && cells[x, above] == -1) above++;
                    if (above >= h || cells[x, above] == 0 || cells[x, above] == -2) continue; // fed through the pass-through cells
                    cells[x, y + 1] = -2;
                }
        }

        /// <summary>Lays out the objects of one family on the free cells, mirrored left to right.</summary>
        sealed class Placer
        {
            readonly MapData map; readonly bool[,] free; readonly LevelRandom rng; readonly int w, h;
            public Placer(MapData map, bool[,] free, LevelRandom rng, int w, int h) { this.map = map; this.free = free; this.rng = rng; this.w = w; this.h = h; }

            // Free cells in rows lo..hi (from the bottom), mirrored pairs together, shuffled.
            List<(int x, int y)> Cells(int lo, int hi)
            {
                var pairs = new List<(int x, int y)>();
                for (int y = Math.Max(0, lo); y <= Math.Min(h - 1, hi); y++)
                    for (int x = 0; x < (w + 1) / 2; x++)
                        if (free[x, y] && free[w - 1 - x, y]) pairs.Add((x, y));
                rng.Shuffle(pairs);
                return pairs;
            }

            // Spaced: no two side by side, so tiles that match each other never start in a line.
            List<(int x, int y)> Take(int n, int lo, int hi, bool spaced = false)
            {
                var got = new List<(int x, int y)>();
                bool Near(int x, int y) => got.Any(g => Math.Abs(g.x - x) + Math.Abs(g.y - y) == 1);
                foreach (var (x, y) in Cells(lo, hi))
                {
                    if (got.Count >= n) break;
                    if (!free[x, y]) continue;
                    if (spaced && (Near(x, y) || Near(w - 1 - x, y) || w - 1 - x == x + 1)) continue;
                    got.Add((x, y)); free[x, y] = false;
                    int mx = w - 1 - x;
                    if (mx != x && got.Count < n + 1) { got.Add((mx, y)); free[mx, y] = false; }
                }
                return got;
            }

            int Layers(int max, bool intro) => intro ? 1 : 1 + rng.Next(max);

            public Target Place(LevelFamily f, int n, bool intro)
            {
                switch (f)
                {
                    case LevelFamily.Ice:
                        foreach (var (x, y) in Take(n, 0, h - 2)) map.objIce.Add(new ObjElement { kind = 0, level = Layers(3, intro), x = x, y = y });
                        return null;
                    case LevelFamily.Cage:
                        foreach (var (x, y) in Take(n, 0, h - 2)) map.objCage.Add(new ObjElement { type = 1, level = Layers(2, intro), x = x, y = y });
                        return null;
                    case LevelFamily.Rubber:
                        foreach (var (x, y) in Take(n, 0, h - 2)) map.objRubber.Add(new ObjElement { kind = 0, level = Layers(3, intro), x = x, y = y });
                        return null;
                    case LevelFamily.Bubble:
                        foreach (var (x, y) in Take(n, 0, h - 2)) map.objPaoPao.Add(new ObjElement { type = 1, level = Layers(2, intro), x = x, y = y });
                        return null;
                    case LevelFamily.Teleport:
                        return null;
                    case LevelFamily.Sand:
                    {
                        var at = Take(n, 0, h - 1);
                        // Sand lies under the tiles: the cells stay free for others.
                        foreach (var (x, y) in at) { map.objFloor.Add(new ObjElement { type = 1, level = Layers(2, intro), x = x, y = y }); free[x, y] = true; }
                        return at.Count == 0 ? null : new Target { type = 9, num = at.Count };
                    }
                    case LevelFamily.Grass:
                    {
                        var at = Take(Math.Max(2, n / 3), 0, h / 2);
                        foreach (var (x, y) in at) { map.objGrass.Add(new ObjElement { kind = 6, x = x, y = y }); free[x, y] = true; }
                        int playable = 0;
                        for (int x = 0; x < w; x++) for (int y = 0; y < h; y++) if (map.Cell(x, y) == 0) playable++;
                        return at.Count == 0 ? null : new Target { type = 10, num = Math.Max(4, (int)((playable - at.Count) * 0.55)) };
                    }
                    case LevelFamily.Carton: return Obstacles(n, 0, 1, 4, 8, intro);
                    case LevelFamily.Lamp: return Obstacles(n, 0, 2, 3, 17, intro);
                    case LevelFamily.Jewelry: return Obstacles(n, 6, 0, 3, 22, intro);
                    case LevelFamily.Flowerpot: return Obstacles(Math.Min(n, 6), 8, 0, 3, 23, intro);
                    case LevelFamily.ToyBox: Obstacles(n, 3, 0, 3, -1, intro); return null;
                    case LevelFamily.Bottle: return Boxes(Math.Min(n, 16), 0, 8, 0, 7, 0);
                    case LevelFamily.Ball: return Boxes(Math.Min(n, 14), 1, 0, 0, 11, h / 2);
                    case LevelFamily.Jelly: return Boxes(n, 2, 0, -3, 15, 0, intro);
                    case LevelFamily.GrassStone: return Boxes(n, 7, 2, -3, 19, 0, intro);
                    case LevelFamily.Stone: Boxes(n, 7, 1, -3, -1, 0, intro); return null;
                    case LevelFamily.TileBubble:
                    {
                        var at = Take(n, 0, h - 2);
                        foreach (var (x, y) in at) map.objRubber.Add(new ObjElement { kind = 1, x = x, y = y });
                        return at.Count == 0 ? null : new Target { type = 18, num = at.Count };
                    }
                    case LevelFamily.Cake:
                    {
                        int x0 = w / 2 - 1, y0 = Math.Min(h - 3, h / 2);
                        for (int dx = 0; dx < 2; dx++) for (int dy = 0; dy < 2; dy++) if (!free[x0 + dx, y0 - dy]) return null;
                        for (int dx = 0; dx < 2; dx++) for (int dy = 0; dy < 2; dy++) free[x0 + dx, y0 - dy] = false;
                        map.objObstacles.Add(new ObjElement { kind = 1, type = 1, level = 8, x = x0, y = y0 });
                        return new Target { type = 14, num = 8 };
                    }
                }
                return null;
            }

            // Obstacles stand in the lower part of the board and in pairs, so tiles keep falling past them.
            Target Obstacles(int n, int kind, int type, int maxLayers, int targetType, bool intro)
            {
                var at = Take(Math.Min(n, 12), 0, Math.Max(1, h / 2 - 1));
                foreach (var (x, y) in at) map.objObstacles.Add(new ObjElement { kind = kind, type = type, level = Layers(maxLayers, intro), x = x, y = y });
                return at.Count == 0 || targetType < 0 ? null : new Target { type = targetType, num = at.Count };
            }

            // Tile-like blockers; a negative level asks for 1..-level layers.
            Target Boxes(int n, int kind, int type, int level, int targetType, int lowestRow, bool intro = false)
            {
                bool matchable = kind == 1 || (kind == 0 && type >= 7);
                var at = Take(n, lowestRow, h - 2, matchable);
                foreach (var (x, y) in at)
                    map.objBoxes.Add(new ObjElement { kind = kind, type = type, level = level < 0 ? Layers(-level, intro) : level, x = x, y = y });
                return at.Count == 0 || targetType < 0 ? null : new Target { type = targetType, num = at.Count };
            }
        }
    }

    /// <summary>One composed level and what went into it.</summary>
    public sealed class GeneratedLevel
    {
        public int level, attempt;
        public MapData map;
        public List<LevelFamily> families = new List<LevelFamily>();
        /// <summary>True when a target's count may be stretched to tune the level.</summary>
        public bool scalable;
    }

    /// <summary>A small seeded random source of the generator's own, so the same seed gives the
    /// same levels on every machine and runtime.</summary>
    public sealed class LevelRandom
    {
        ulong state;
        public LevelRandom(ulong seed) { state = seed ^ 0x9E3779B97F4A7C15UL; }

        ulong NextRaw()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public int Next(int n) => n <= 1 ? 0 : (int)(NextRaw() % (ulong)n);
        public double NextDouble() => (NextRaw() >> 11) * (1.0 / (1UL << 53));

        public void Shuffle<T>(IList<T> list)
        {
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }
}
