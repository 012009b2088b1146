using System;
using System.Collections.Generic;
using System.Linq;

namespace Nestwell.Game
{
    /// <summary>A level the tuner accepted: its file and what the bot made of it.</summary>
    public sealed class TunedLevel
    {
        public int level;
        public GeneratedLevel generated;
        public string json;
        public double winRate, movesLeft;
        /// <summary>The win rate of the last fresh replay at the chosen move count.</summary>
        public double replayRate;
        public int runs, tries;
        public bool tuned;
        public string note = "";
    }

    /// <summary>
    /// Sets a composed level's moves (and stretchable target counts) so the bot's win rate falls
    /// in the level's band. The bot plays each game with a generous move count; since the bot
    /// never looks at the moves it has left, a game won in u moves is a win at any move count of
    /// u or more and a loss below, so one batch of games gives the win rate at every move count.
    /// </summary>
    public static class LevelTuner
    {
        public const int GenerousMoves = 45, FewestMoves = 6, MaxAttempts = 5;
        /// <summary>The move count a stretchable level is steered towards: long enough to plan, short enough to stay tense.</summary>
        const int IdealMoves = 20;

        /// <summary>The seed of game i of try t of a level: the same whichever thread plays it.</summary>
        public static int GameSeed(int seed, int level, int attempt, int scaleStep, int i) =>
            unchecked(seed * 1_000_003 + level * 1009 + attempt * 97 + scaleStep * 31) * 64 + i;

        /// <summary>The seeds of the short soak every shipped level must pass (its first moves, as its own number).</summary>
        public static readonly int[] SoakSeeds = { 1, 6 };
        public const int SoakMoves = 12;

        /// <summary>True when the first moves of the level, played as its own number, always hand back a settled board.</summary>
        public static bool PassesSoak(int level, string json)
        {
            foreach (int s in SoakSeeds)
            {
                var r = BotRunner.PlayLevel(level, s, maxMoves: SoakMoves, levelJson: json);
                if (r.refused || r.fault != null) return false;
            }
            return true;
        }

        /// <summary>Most games a rate near a band edge gets before the tuner trusts it.</summary>
        public const int MostGamesPerRun = 3;
        /// <summary>How often a level whose fresh replay lands outside its band is tuned again on all its games.</summary>
        public const int MaxRetunes = 2;

        /// <summary>
        /// The seed of game i of an extra batch (stream 1.. for the games near an edge, 1001.. for the
        /// fresh replays). Mixed so it never follows from the tuning seeds nor from check-levels' seeds.
        /// </summary>
        public static int ExtraSeed(int seed, int level, int attempt, int scaleStep, int stream, int i)
        {
            unchecked
            {
                ulong z = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level << 20 ^ (ulong)(uint)attempt << 36
                    ^ (ulong)(uint)scaleStep << 44 ^ (ulong)(uint)stream << 48 ^ (ulong)(uint)i;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                z ^= z >> 31;
                // At 2^30 and above: where check-levels' seeds and the tuning seeds of small seeds never fall.
                return (int)(z & 0x3FFFFFFF) | 0x40000000;
            }
        }

        /// <summary>
        /// The win rate the tuner steers to: the level's aim, kept a little inside the band so the
        /// noise of a fresh replay does not carry it out.
        /// </summary>
        public static double SafeAim(LevelBand band)
        {
            double margin = Math.Min(0.08, (band.high - band.low) * 0.3);
            return Math.Clamp(band.aim, band.low + margin, band.high - margin);
        }

        /// <summary>Games won in u moves, out of a count of games: the win rate at every move count.</summary>
        sealed class Games
        {
            public readonly List<int> used = new List<int>();
            public int played;
            public double RateAt(int m) => played == 0 ? 0 : (double)used.Count(u => u <= m) / played;
            public void Add(Games g) { used.AddRange(g.used); played += g.played; }

            /// <summary>The move count whose rate is in the band and nearest the aim, or -1.</summary>
            public int Pick(LevelBand band, double aim)
            {
                int pick = -1; double off = double.MaxValue;
                for (int m = FewestMoves; m <= GenerousMoves; m++)
                {
                    double rate = RateAt(m);
                    if (!band.Holds(rate)) continue;
                    double d = Math.Abs(rate - aim);
                    if (d < off - 1e-9) { off = d; pick = m; }
                }
                return pick;
            }
        }

        public static TunedLevel Tune(int level, int seed, int runs, Func<string, int, BotRunner.Result> play = null, Func<int, string, bool> soak = null)
        {
            play ??= (json, gameSeed) => BotRunner.PlayLevel(LevelEstimate.DefaultLevel, gameSeed, levelJson: json);
            soak ??= PassesSoak;
            var band = LevelGenerator.Band(level);
            double aim = SafeAim(band);
            var best = new TunedLevel { level = level };
            int tries = 0;
            for (int attempt = 0; attempt < MaxAttempts; attempt++)
            {
                double scale = 1;
                for (int step = 0; step < 3; step++)
                {
                    var g = LevelGenerator.Compose(level, seed, attempt, scale);
                    g.map.move = GenerousMoves;
                    string json = g.map.ToJson();
                    tries++;
                    var games = new Games();
                    int stalls = 0, refused = 0, unsettled = 0;
                    for (int i = 0; i < runs; i++)
                    {
                        var r = play(json, GameSeed(seed, level, attempt, step, i));
                        if (r.refused) { refused++; break; }
                        // A board that comes back unsettled (a match left standing, a cell never refilled)
                        // from the start, or again and again, is not shipped.
                        if (r.fault != null && (r.fault.StartsWith("after move 0:", StringComparison.Ordinal) || ++unsettled > 2)) { unsettled = 3; break; }
                        if (r.won) games.used.Add(r.movesUsed);
                        else if (r.movesUsed < r.movesGiven) stalls++;
                        // Give up on a hopeless board early: too many losses already.
                        if (i >= runs / 3 && games.used.Count == 0) break;
                    }
                    games.played = runs;
                    if (refused > 0) { best.note = "refused"; break; }
                    if (unsettled > 2) { best.note = "unsettled board"; break; }
                    if (stalls * 8 > runs) { best.note = "bot stalls"; break; }
                    // Where the aim falls: the first move count whose win rate reaches it.
                    int aimAt = -1;
                    for (int m = 1; m <= GenerousMoves && aimAt < 0; m++) if (games.RateAt(m) >= aim) aimAt = m;
                    if (g.scalable && step < 2 && (aimAt < 0 || aimAt < IdealMoves - 6 || aimAt > IdealMoves + 12))
                    {
                        // Stretch or shrink what there is to collect towards the ideal length, and play again.
                        scale *= aimAt < 0 ? 0.6 : Math.Clamp((double)IdealMoves / aimAt, 0.5, 2.5);
                        continue;
                    }
                    if (aimAt < 0) { best.note = "too hard"; break; }
                    var (pick, replayRate, note) = Settle(games, band, aim, runs, gameSeed => play(json, gameSeed),
                        (stream, i) => ExtraSeed(seed, level, attempt, step, stream, i));
                    if (pick < 0) { best.note = note; break; }
                    g.map.move = pick;
                    if (!soak(level, g.map.ToJson())) { best.note = "unsettled in the soak"; break; }
                    var won = games.used.Where(u => u <= pick).ToList();
                    return new TunedLevel
                    {
                        level = level, generated = g, json = g.map.ToJson(), tuned = true, runs = games.played, tries = tries,
                        winRate = games.RateAt(pick), replayRate = replayRate, note = note,
                        movesLeft = won.Count == 0 ? 0 : won.Average(u => pick - u),
                    };
                }
            }
            best.tries = tries;
            return best;
        }

        /// <summary>
        /// Picks the move count, playing more games while the pick sits near a band edge, then
        /// replays it on fresh seeds; a replay outside the band joins the games and the pick is made
        /// again. Hands back the pick (-1 for none), the last replay's rate and a note.
        /// </summary>
        static (int pick, double replayRate, string note) Settle(Games games, LevelBand band, double aim, int runs,
            Func<int, BotRunner.Result> play, Func<int, int, int> extraSeed)
        {
            Games Batch(int stream)
            {
                var b = new Games { played = runs };
                for (int i = 0; i < runs; i++)
                {
                    var r = play(extraSeed(stream, i));
                    if (r.won) b.used.Add(r.movesUsed);
                }
                return b;
            }
            double margin = Math.Min(0.08, (band.high - band.low) * 0.3);
            int extra = 0;
            for (int retune = 0; ; retune++)
            {
                int pick = games.Pick(band, aim);
                // Near an edge one batch is too few to tell in from out: more games first.
                while (pick >= 0 && games.played < MostGamesPerRun * runs * (retune + 1)
                       && (games.RateAt(pick) < band.low + margin || games.RateAt(pick) > band.high - margin))
                {
                    games.Add(Batch(1 + extra++));
                    pick = games.Pick(band, aim);
                }
                if (pick < 0) return (-1, 0, "no move count in the band");
                var replay = Batch(1001 + retune);
                double replayRate = replay.RateAt(pick);
                // The replay joins the games: the pick stands when the replay alone and all the games together hold.
                games.Add(replay);
                if (band.Holds(replayRate) && band.Holds(games.RateAt(pick))) return (pick, replayRate, retune == 0 ? "" : "retuned " + retune + "x");
                if (retune == MaxRetunes)
                {
                    pick = games.Pick(band, aim);
                    return pick < 0 ? (-1, 0, "no move count in the band") : (pick, replayRate, "replay out of band");
                }
            }
        }
    }
}
