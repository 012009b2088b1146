using System;
using System.Collections.Generic;
using System.Diagnostics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;

namespace Nestwell.Game
{
    /// <summary>Plays whole levels headless in fast-forward, for the simulate tool, tests and benchmarks.</summary>
    public static class BotRunner
    {
        /// <summary>How a bot game ended.</summary>
        public enum Outcome
        {
            Won,
            /// <summary>Out of moves with targets left (the revive offer came up).</summary>
            Lost,
            /// <summary>The level file was missing or refused: nothing was played.</summary>
            Refused,
            /// <summary>The game stopped going on: the board was never handed back, or sat idle without a move, or the level never ended.</summary>
            Stalled,
            /// <summary>The board was the player's for the first time without a possible move (the start shuffle did not help).</summary>
            NoMoveAtStart,
            /// <summary>The run stopped at the move limit it was given.</summary>
            Stopped,
        }

        /// <summary>Game seconds the bot waits for the board before it calls the game stalled.</summary>
        public const float StallSeconds = 120;

        public struct Result
        {
            public int level, seed;
            public bool refused, won;
            public Outcome outcome;
            /// <summary>Why the game counts as stalled, or null.</summary>
            public string stall;
            public int movesUsed, movesGiven;
            public double gameSeconds;
            /// <summary>What each target still asked for at the end, e.g. "1:0 7:3".</summary>
            public string targetsLeft;
            /// <summary>Wall-clock seconds of play, from the first move to the end (the game's start-up not counted).</summary>
            public double playSeconds;
            /// <summary>Engine frames the game took (fast-forward jumps count one each).</summary>
            public int frames;
            /// <summary>Bytes allocated on the playing thread from the first move to the end.</summary>
            public long allocatedBytes;
            /// <summary>How often the board shuffled itself for want of a move.</summary>
            public int shuffles;
            /// <summary>The first time the board was handed back unsettled (see GameControl.CheckSettled), or null.</summary>
            public string fault;

            /// <summary>The run as the simulate tool prints it.</summary>
            public string Describe()
            {
                if (refused) return FormattableString.Invariant($"seed {seed}: level {level} refused (see the log)");
                string how = outcome switch
                {
                    Outcome.Won => "won", Outcome.Lost => "lost", Outcome.Stopped => "stopped",
                    Outcome.NoMoveAtStart => "NO MOVE AT START", _ => "STALLED (" + stall + ")",
                };
                return FormattableString.Invariant($"seed {seed}: {how} after {movesUsed} of {movesGiven} moves, {gameSeconds:0.0} s of game time in {frames} frames; targets left {targetsLeft}")
                    + (fault == null ? "" : "; UNSETTLED " + fault);
            }
        }

        /// <summary>
        /// Plays level n on a fresh headless game with the given seed, to its last move or its
        /// targets. The cosmetic effects and the sounds are skipped unless asked for: nobody looks
        /// or listens here, and the play is the same either way. With levelJson the level is that
        /// text instead of the shipped file.
        /// </summary>
        public static Result PlayLevel(int level, int seed, bool effects = false, int maxMoves = int.MaxValue, string levelJson = null)
        {
            var result = new Result { level = level, seed = seed, outcome = Outcome.Refused };
            using var h = GameHarness.Boot(seed: seed, filesInMemory: true);
            h.LoadEmptyScene("bot");
            // A level text not (yet) in a file, such as the board in the editor, plays as level n.
            if (levelJson != null) h.core.Resources.PutText("maps/map" + level, levelJson);
            GameBoot.StartLevel(h.core, level);
            h.Step(2); // the board builds itself on its first frame
            var gc = GameControl.gameControl;
            if (gc == null || gc.mapData == null) { result.refused = true; return result; }
            gc.gameAction.showEffects = effects;
            // Silence too (in memory only: the player's sound switch in the preferences is not touched).
            AudioManger.getInstance().isSound = effects;
            // Nobody looks: tweens need only reach their ends.
            h.core.Tweens.inBetweenUnseen = !effects;
            result.movesGiven = gc.m_moveNum;
            var bot = new BoardBot(gc);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            bool Ended() => BoardBot.TargetsDone(gc) || gc.gameFinish.isShow;
            void Stall(string why) { result.outcome = Outcome.Stalled; result.stall = why; }

            // The start: the banner, then the board is the player's (shuffled first when the deal had no move).
            if (!h.FastForwardUntil(() => gc.IsIdle || Ended(), StallSeconds)) Stall("the board never opened");
            else if (!Ended() && !bot.CanPlay()) result.outcome = Outcome.NoMoveAtStart;
            else result.outcome = Outcome.Lost;
            while (result.outcome == Outcome.Lost)
            {
                // Wait until the board is the player's again (or the level has nothing left to give).
                // The moment the board is handed back it must be settled (the wait is split there
                // only to look; the frames played are the same).
                if (!h.FastForwardUntil(() => gc.ControlTouch || Ended(), StallSeconds)) { Stall("the board was not handed back after move " + result.movesUsed); break; }
                if (gc.ControlTouch && !Ended())
                {
                    var fault = gc.CheckSettled();
                    if (fault != null && result.fault == null) result.fault = "after move " + result.movesUsed + ": " + fault;
                }
                if (!h.FastForwardUntil(() => gc.IsIdle || Ended(), StallSeconds)) { Stall("the board did not come to rest after move " + result.movesUsed); break; }
                if (BoardBot.TargetsDone(gc)) { result.won = true; result.outcome = Outcome.Won; break; }
                if (gc.gameFinish.isShow) break; // out of moves: the revive offer is up
                if (gc.m_moveNum <= 0)
                {
                    // The last move is played out: the level must end, one way or the other.
                    if (!h.FastForwardUntil(Ended, StallSeconds)) Stall("out of moves, but the level did not end");
                    else if (BoardBot.TargetsDone(gc)) { result.won = true; result.outcome = Outcome.Won; }
                    break;
                }
                if (result.movesUsed >= maxMoves) { result.outcome = Outcome.Stopped; break; }
                int before = gc.m_moveNum;
                // An idle board always has a move: the settle step shuffles one that has none.
                if (!bot.PlayOne())
                {
                    // Say whose search came up empty: the board's own (a stuck board) or only the bot's.
                    bool boardSeesOne = gc.gameMatch.CheckCanMatch(false);
                    Stall("the board was idle without a possible move after move " + result.movesUsed
                        + (boardSeesOne ? " (the board's own search finds one the bot does not play)" : ""));
                    break;
                }
                // A booster costs no move: its use is waited out by the hand-back at the top.
                if (bot.playedBooster) { h.Step(); continue; }
                // A swap the board refuses swings back without spending a move; never loop on it.
                if (!h.FastForwardUntil(() => gc.m_moveNum != before || BoardBot.TargetsDone(gc), 2)) { Stall("the swap after move " + result.movesUsed + " was not taken"); break; }
                result.movesUsed++;
            }
            // Pieces of the last move may still be flying to the panel.
            if (result.outcome == Outcome.Lost)
            {
                h.FastForward(5f);
                if (BoardBot.TargetsDone(gc)) { result.won = true; result.outcome = Outcome.Won; }
            }
            result.playSeconds = clock.Elapsed.TotalSeconds;
            result.allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            result.gameSeconds = h.core.Clock.time;
            result.frames = h.core.Clock.frameCount;
            result.shuffles = gc.gameFinish.exchanges;
            var left = new System.Text.StringBuilder();
            for (int i = 0; i < BoardBot.CountedTargets(gc); i++)
                left.Append(i == 0 ? "" : " ").Append(gc.m_collectTargets[i].type).Append(':').Append(Math.Max(0, gc.m_targetCounts2[i]));
            result.targetsLeft = left.ToString();
            return result;
        }

        /// <summary>
        /// Plays runs of a level with seeds seed, seed+1, ... and sums them up as one JSON line. With
        /// jobs above 1 the runs play side by side, one game per worker thread; each run is seeded
        /// by its own number, so the games and the sums are the same whatever the jobs, and
        /// <paramref name="eachRun"/> still sees them in seed order.
        /// </summary>
        public static string Simulate(int level, int runs, int seed, Action<Result> eachRun = null, int jobs = 1)
        {
            return Summary(level, runs, PlayRuns(level, runs, seed, jobs), eachRun);
        }

        /// <summary>The one JSON line of a set of runs (each is handed to eachRun first, in order).</summary>
        public static string Summary(int level, int runs, IEnumerable<Result> results, Action<Result> eachRun = null)
        {
            int wins = 0; long moves = 0; int refused = 0, faults = 0, stalls = 0, noMoveAtStart = 0;
            double playSeconds = 0;
            long allocated = 0;
            foreach (var r in results)
            {
                eachRun?.Invoke(r);
                if (r.fault != null) faults++;
                if (r.refused) { refused++; continue; }
                if (r.outcome == Outcome.Stalled) { stalls++; continue; }
                if (r.outcome == Outcome.NoMoveAtStart) { noMoveAtStart++; continue; }
                if (r.won) wins++;
                moves += r.movesUsed;
                playSeconds += r.playSeconds;
                allocated += r.allocatedBytes;
            }
            // Stalled games and boards without a first move are not losses: they count apart, not in the win rate.
            int played = runs - refused - stalls - noMoveAtStart;
            double winRate = played == 0 ? 0 : (double)wins / played;
            double avg = played == 0 ? 0 : (double)moves / played;
            // Moves per second of play: each run's start-up (a fresh game, the board's set-up) is not counted.
            double mps = playSeconds <= 0 ? 0 : moves / playSeconds;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            // Summed play time: with several jobs this stays the speed of one worker.
            return "{\"level\":" + level + ",\"runs\":" + runs + ",\"wins\":" + wins
                + ",\"winRate\":" + winRate.ToString("0.####", inv) + ",\"avgMovesUsed\":" + avg.ToString("0.##", inv)
                + ",\"movesPerSecond\":" + mps.ToString("0.#", inv)
                + ",\"bytesPerMove\":" + (moves == 0 ? 0 : allocated / moves) + ",\"stalls\":" + stalls
                + (noMoveAtStart > 0 ? ",\"noMoveAtStart\":" + noMoveAtStart : "")
                + (refused > 0 ? ",\"refused\":" + refused : "")
                + (faults > 0 ? ",\"unsettled\":" + faults : "") + "}";
        }

        /// <summary>The runs' results in seed order, played on up to <paramref name="jobs"/> worker threads.</summary>
        public static IEnumerable<Result> PlayRuns(int level, int runs, int seed, int jobs, bool effects = false, string levelJson = null)
        {
            jobs = Math.Clamp(jobs, 1, runs);
            if (jobs == 1)
            {
                for (int i = 0; i < runs; i++) yield return PlayLevel(level, seed + i, effects, levelJson: levelJson);
                yield break;
            }
            var results = new Result[runs];
            var done = new bool[runs];
            Exception failure = null;
            int next = -1;
            var gate = new object();
            var workers = new System.Threading.Thread[jobs];
            for (int w = 0; w < jobs; w++)
            {
                // Each worker plays whole games on its own engine core, one after another.
                workers[w] = new System.Threading.Thread(() =>
                {
                    int i;
                    while ((i = System.Threading.Interlocked.Increment(ref next)) < runs)
                    {
                        Result r = default;
                        Exception e = null;
                        try { r = PlayLevel(level, seed + i, effects, levelJson: levelJson); }
                        catch (Exception ex) { e = ex; }
                        lock (gate)
                        {
                            results[i] = r; done[i] = true;
                            if (e != null && failure == null) failure = e;
                            System.Threading.Monitor.PulseAll(gate);
                        }
                        if (e != null) return;
                    }
                }) { IsBackground = true, Name = "bot " + w };
                workers[w].Start();
            }
            for (int i = 0; i < runs; i++)
            {
                Result r;
                lock (gate)
                {
                    while (!done[i] && failure == null) System.Threading.Monitor.Wait(gate);
                    if (failure != null) throw new InvalidOperationException("a bot run failed", failure);
                    r = results[i];
                }
                yield return r;
            }
            foreach (var t in workers) t.Join();
        }
    }
}
