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

        public static TunedLevel Tune(int level, int seed, int runs, Func<string, int, BotRunner.Result> play = null, Func<int, string, bool> soak = null)
        {
            play ??= (json, gameSeed) => BotRunner.PlayLevel(LevelEstimate.DefaultLevel, gameSeed, levelJson: json);
            soak ??= PassesSoak;
            var band = LevelGenerator.Band(level);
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
                    var used = new List<int>();
                    int stalls = 0, refused = 0, unsettled = 0;
                    for (int i = 0; i < runs; i++)
                    {
                        var r = play(json, GameSeed(seed, level, attempt, step, i));
                        if (r.refused) { refused++; break; }
                        // A board that comes back unsettled (a match left standing, a cell never refilled)
                        // from the start, or again and again, is not shipped.
                        if (r.fault != null && (r.fault.StartsWith("after move 0:", StringComparison.Ordinal) || ++unsettled > 2)) { unsettled = 3; break; }
                        if (r.won) used.Add(r.movesUsed);
                        else if (r.movesUsed < r.movesGiven) stalls++;
                        // Give up on a hopeless board early: too many losses already.
                        if (i >= runs / 3 && used.Count == 0) break;
                    }
                    if (refused > 0) { best.note = "refused"; break; }
                    if (unsettled > 2) { best.note = "unsettled board"; break; }
                    if (stalls * 8 > runs) { best.note = "bot stalls"; break; }
                    double RateAt(int m) => (double)used.Count(u => u <= m) / runs;
                    // Where the aim falls: the first move count whose win rate reaches it.
                    int aimAt = -1;
                    for (int m = 1; m <= GenerousMoves && aimAt < 0; m++) if (RateAt(m) >= band.aim) aimAt = m;
                    if (g.scalable && step < 2 && (aimAt < 0 || aimAt < IdealMoves - 6 || aimAt > IdealMoves + 12))
                    {
                        // Stretch or shrink what there is to collect towards the ideal length, and play again.
                        scale *= aimAt < 0 ? 0.6 : Math.Clamp((double)IdealMoves / aimAt, 0.5, 2.5);
                        continue;
                    }
                    if (aimAt < 0) { best.note = "too hard"; break; }
                    int pick = -1; double off = double.MaxValue;
                    for (int m = FewestMoves; m <= GenerousMoves; m++)
                    {
                        double rate = RateAt(m);
                        if (!band.Holds(rate)) continue;
                        double d = Math.Abs(rate - band.aim);
                        if (d < off - 1e-9) { off = d; pick = m; }
                    }
                    if (pick < 0) { best.note = "no move count in the band"; break; }
                    g.map.move = pick;
                    if (!soak(level, g.map.ToJson())) { best.note = "unsettled in the soak"; break; }
                    var won = used.Where(u => u <= pick).ToList();
                    return new TunedLevel
                    {
                        level = level, generated = g, json = g.map.ToJson(), tuned = true, runs = runs, tries = tries,
                        winRate = RateAt(pick), movesLeft = won.Count == 0 ? 0 : won.Average(u => pick - u),
                    };
                }
            }
            best.tries = tries;
            return best;
        }
    }
}
