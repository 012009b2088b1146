using System;
using System.Collections.Generic;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nestwell.Game
{
    /// <summary>The editor's object families; each family writes one list of the level file.</summary>
    public enum ObjectType
    {
        TP = -1,
        BORAD = 0,
        BOX = 1,
        OBSTACLE = 2,
        FLOOR = 3,
        CAGE = 4,
        PaoPao = 5,
        GRASS = 6,
        RUBBER = 7,
        ICE = 8,
        SETUP = 9,
    }

    /// <summary>One target of a level: its kind (icon "m3game/target/" + type) and how many to collect.</summary>
    public sealed class Target
    {
        public int type;
        public int num;
    }

    /// <summary>The weight of one tile colour (1..8) in the colour bag.</summary>
    public sealed class Creator
    {
        public int k;
        public int v;
    }

    /// <summary>An object placed in a cell; which of kind, type and level mean something depends on its list.</summary>
    public sealed class ObjElement
    {
        public int kind;
        public int type;
        public int level;
        public int x;
        public int y;
    }

    /// <summary>
    /// One level file: a JSON object, one key per field in this order. A key missing from the
    /// file keeps the default below (a file without width, height or move is 9 x 9 with 20 moves).
    /// </summary>
    public sealed class MapData
    {
        /// <summary>Boards hold at most this many columns and rows.</summary>
        public const int MaxSize = 11;

        public int mode;
        public int width = 9;
        public int height = 9;
        public int move = 20;
        public int difficulty;
        public List<Target> targets = new List<Target>();
        public List<Creator> creators = new List<Creator>();
        public int[] boradData;
        public int[] groundData;
        public List<ObjElement> objBoxes = new List<ObjElement>();
        public List<ObjElement> objObstacles = new List<ObjElement>();
        public List<ObjElement> objCage = new List<ObjElement>();
        public List<ObjElement> objPaoPao = new List<ObjElement>();
        public List<ObjElement> objFloor = new List<ObjElement>();
        public List<ObjElement> objGrass = new List<ObjElement>();
        public List<ObjElement> objRubber = new List<ObjElement>();
        public List<ObjElement> objIce = new List<ObjElement>();
        public List<ObjElement> objTp = new List<ObjElement>();
        public List<ObjElement> objSetup = new List<ObjElement>();

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            IncludeFields = true,
            // Level files are written by hand too: tolerate trailing commas and comments.
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };

        static readonly JsonSerializerOptions WriteOptions = new JsonSerializerOptions { IncludeFields = true };

        /// <summary>Index in boradData of cell (x, y): rows are stored from the top.</summary>
        public int BoardIndex(int x, int y) => width * (height - 1 - y) + x;

        /// <summary>Index in groundData of corner (cx, cy), corner rows counted from the top.</summary>
        public int GroundIndex(int cx, int cy) => cx + cy * (width + 1);

        /// <summary>The cell value of (x, y): 0 playable, -1 pass-through, -2 spawner, -3 solid. A file without a grid is all playable.</summary>
        public int Cell(int x, int y) => boradData == null ? 0 : boradData[BoardIndex(x, y)];

        public string ToJson() => JsonSerializer.Serialize(this, WriteOptions);

        /// <summary>Reads a level file. Throws LevelFileException with a clear reason when the text
        /// is not a level the board can build.</summary>
        public static MapData Parse(string json)
        {
            MapData map;
            try { map = JsonSerializer.Deserialize<MapData>(json, Options); }
            catch (JsonException e) { throw new LevelFileException("not a level file: " + e.Message); }
            if (map == null) throw new LevelFileException("not a level file: empty");
            map.Validate();
            return map;
        }

        /// <summary>Checks everything the board relies on, so a bad file is refused instead of crashing a level.</summary>
        public void Validate()
        {
            if (width < 1 || width > MaxSize || height < 1 || height > MaxSize)
                throw new LevelFileException($"board size {width} x {height} is outside 1..{MaxSize}");
            if (move < 0) throw new LevelFileException("negative move count " + move);
            if (boradData != null && boradData.Length != width * height)
                throw new LevelFileException($"boradData has {boradData.Length} entries, {width * height} expected");
            if (groundData != null && groundData.Length != (width + 1) * (height + 1))
                throw new LevelFileException($"groundData has {groundData.Length} entries, {(width + 1) * (height + 1)} expected");
            targets ??= new List<Target>();
            creators ??= new List<Creator>();
            foreach (var t in targets)
                if (t == null || t.type < 0 || t.type > 23 || t.num < 0) throw new LevelFileException("bad target " + Describe(t));
            foreach (var c in creators)
                if (c == null || c.k < 1 || c.k > 8 || c.v < 0 || c.v > MaxColourWeight) throw new LevelFileException("bad colour weight " + (c == null ? "null" : $"k {c.k} v {c.v}") + $" (colours 1..8, weights 0..{MaxColourWeight})");
            var lists = new (string, List<ObjElement>)[]
            {
                ("objBoxes", objBoxes), ("objObstacles", objObstacles), ("objCage", objCage), ("objPaoPao", objPaoPao),
                ("objFloor", objFloor), ("objGrass", objGrass), ("objRubber", objRubber), ("objIce", objIce), ("objTp", objTp),
            };
            foreach (var (name, list) in lists)
            {
                if (list == null) continue;
                foreach (var o in list)
                {
                    if (o == null) throw new LevelFileException(name + " holds an empty entry");
                    if (o.x < 0 || o.x >= width || o.y < 0 || o.y >= height)
                        throw new LevelFileException($"{name} entry at ({o.x}, {o.y}) is off the {width} x {height} board");
                }
            }
            objBoxes ??= new List<ObjElement>(); objObstacles ??= new List<ObjElement>(); objCage ??= new List<ObjElement>();
            objPaoPao ??= new List<ObjElement>(); objFloor ??= new List<ObjElement>(); objGrass ??= new List<ObjElement>();
            objRubber ??= new List<ObjElement>(); objIce ??= new List<ObjElement>(); objTp ??= new List<ObjElement>();
            objSetup ??= new List<ObjElement>();
            foreach (var o in objObstacles)
                if (o.kind == Obstacle.KindBig && (o.x + 1 >= width || o.y - 1 < 0))
                    throw new LevelFileException($"big obstacle at ({o.x}, {o.y}) does not fit on the board");
            ValidateBlockers();
            foreach (var tp in objTp)
                if ((tp.type == 0 || tp.type == 1) && (tp.level < 0 || tp.level > 19))
                    throw new LevelFileException($"teleport at ({tp.x}, {tp.y}) has pair number {tp.level}, outside 1..19");
            // Checked last, so a file with a wrong entry hears about the entry first.
            // One colour alone matches everywhere and a board without colours never fills: neither ends.
            var colours = new HashSet<int>();
            foreach (var c in creators) if (c.v > 0) colours.Add(c.k);
            if (colours.Count < 2) throw new LevelFileException($"the creators give {colours.Count} colour{(colours.Count == 1 ? "" : "s")} with a weight above 0; a level needs at least 2");
            if (boradData != null)
                for (int i = 0; i < boradData.Length; i++)
                    if (boradData[i] < -3 || boradData[i] > 0)
                        throw new LevelFileException($"boradData entry {i} is {boradData[i]}; a cell is 0 (playable), -1 (pass-through), -2 (spawner) or -3 (solid)");
            if (!HasRoomForAMove())
                throw new LevelFileException(HasPlayableCell() ? "no three playable cells in a line with a fourth beside them: no swap could ever match" : "the board has no playable cell");
        }

        /// <summary>The largest weight a colour may have in the colour bag.</summary>
        public const int MaxColourWeight = 1000;

        bool Playable(int x, int y) => x >= 0 && x < width && y >= 0 && y < height && Cell(x, y) == 0;

        bool HasPlayableCell()
        {
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    if (Playable(x, y)) return true;
            return false;
        }

        /// <summary>
        /// Whether any swap could ever match: three playable cells in a line, and a fourth playable
        /// cell beside one of them whose tile could be swapped in.
        /// </summary>
        bool HasRoomForAMove()
        {
            for (int x = 0; x < width; x++)
                for (int y = 0; y < height; y++)
                    for (int d = 0; d < 2; d++)
                    {
                        int dx = d == 0 ? 1 : 0, dy = 1 - dx;
                        if (!Playable(x, y) || !Playable(x + dx, y + dy) || !Playable(x + 2 * dx, y + 2 * dy)) continue;
                        for (int i = 0; i < 3; i++)
                        {
                            int cx = x + i * dx, cy = y + i * dy;
                            // Beside the line on either side, or just past either end.
                            if (Playable(cx + dy, cy + dx) || Playable(cx - dy, cy - dx)) return true;
                        }
                        if (Playable(x - dx, y - dy) || Playable(x + 3 * dx, y + 3 * dy)) return true;
                    }
            return false;
        }

        /// <summary>Highest layer the art draws for each layered blocker.</summary>
        const int MaxLayers = 3, MaxCartonLayers = 4, MaxCakeLayers = 8;

        // Every obstacle and blocker must be one the game knows, at a layer it can draw, and
        // obstacles may not share a cell.
        void ValidateBlockers()
        {
            var taken = new bool[width, height];
            foreach (var o in objObstacles)
            {
                string at = $"objObstacles entry kind {o.kind} type {o.type} level {o.level} at ({o.x}, {o.y})";
                switch (o.kind)
                {
                    case Obstacle.KindBox:
                        if (o.type != Obstacle.TypeCarton && o.type != Obstacle.TypeLamp) throw new LevelFileException(at + ": unknown obstacle (type 1 carton, 2 lamp)");
                        Layers(at, o.level, o.type == Obstacle.TypeCarton ? MaxCartonLayers : MaxLayers);
                        break;
                    case Obstacle.KindBig:
                        if (o.type < BigObstacle.TypeCake || o.type > BigObstacle.TypeBubbleMachine) throw new LevelFileException(at + ": unknown big obstacle (type 1 cake, 2 cloth, 3 bubble machine)");
                        if (o.type == BigObstacle.TypeCake) Layers(at, o.level, MaxCakeLayers);
                        break;
                    case Obstacle.KindBread: case Obstacle.KindIceMachine: break;
                    case Obstacle.KindToyBox: case Obstacle.FileKindGiftBox: case Obstacle.KindJewelry: case Obstacle.KindFlowerpot:
                        Layers(at, o.level, MaxLayers);
                        break;
                    case Obstacle.KindColorCarton:
                        if (!BaseBox.IsColour(o.type)) throw new LevelFileException(at + ": a colour carton needs a colour 1..6");
                        Layers(at, o.level, MaxLayers);
                        break;
                    default: throw new LevelFileException(at + ": unknown obstacle");
                }
                int w = o.kind == Obstacle.KindBig ? 2 : 1;
                for (int dx = 0; dx < w; dx++)
                    for (int dy = 0; dy < w; dy++)
                    {
                        if (taken[o.x + dx, o.y - dy]) throw new LevelFileException(at + $": cell ({o.x + dx}, {o.y - dy}) already holds an obstacle");
                        taken[o.x + dx, o.y - dy] = true;
                    }
            }
            foreach (var b in objBoxes)
            {
                string at = $"objBoxes entry kind {b.kind} type {b.type} level {b.level} at ({b.x}, {b.y})";
                if (taken[b.x, b.y]) throw new LevelFileException(at + ": the cell holds an obstacle");
                switch (b.kind)
                {
                    case BaseBox.KindPlain:
                        if (b.type < 1 || b.type > BaseBox.TypeBlocker) throw new LevelFileException(at + ": a tile needs a type 1..8");
                        if (b.level < 0 || b.level > 5) throw new LevelFileException(at + ": special " + b.level + " is outside 0..5");
                        break;
                    case BaseBox.KindJelly: case BaseBox.KindGrassBag: case BaseBox.KindJamPot: Layers(at, b.level, MaxLayers); break;
                    case BaseBox.KindTimeBomb:
                        if (!BaseBox.IsColour(b.type)) throw new LevelFileException(at + ": a time bomb needs a colour 1..6");
                        break;
                    case BaseBox.KindStone:
                        if (b.type != 1 && b.type != 2) throw new LevelFileException(at + ": unknown stone (type 1 stone, 2 grass stone)");
                        Layers(at, b.level, MaxLayers);
                        break;
                }
            }
            foreach (var e in objCage) Layers($"objCage entry at ({e.x}, {e.y})", e.level, MaxLayers);
            foreach (var e in objPaoPao) Layers($"objPaoPao entry at ({e.x}, {e.y})", e.level, MaxLayers);
            foreach (var e in objFloor)
                if (e.type == 1) Layers($"objFloor sand at ({e.x}, {e.y})", e.level, MaxLayers);
            foreach (var e in objRubber)
                if (e.kind != 1) Layers($"objRubber entry at ({e.x}, {e.y})", e.level, MaxLayers);
            foreach (var e in objIce)
                if (e.kind == 0) Layers($"objIce entry at ({e.x}, {e.y})", e.level, MaxLayers);
        }

        static void Layers(string what, int level, int max)
        {
            if (level < 1 || level > max) throw new LevelFileException($"{what}: level {level} is outside 1..{max}");
        }

        static string Describe(Target t) => t == null ? "null" : $"type {t.type} num {t.num}";
    }

    /// <summary>A level file the game refuses to play.</summary>
    public sealed class LevelFileException : Exception
    {
        public LevelFileException(string message) : base(message) { }
    }
}
