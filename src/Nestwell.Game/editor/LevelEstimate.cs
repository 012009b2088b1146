using System;
using System.Globalization;
using System.Threading;

namespace Nestwell.Game
{
    /// <summary>What the bot made of a level over many games.</summary>
    public struct EstimateResult
    {
        public int runs, wins, stalled, shuffled;
        /// <summary>Share of games won (0..1).</summary>
        public double winRate;
        /// <summary>Moves left at the end of a won game, on average over the wins (0 without a win).</summary>
        public double avgMovesLeft;
        /// <summary>Share of games that ended with moves in hand: the bot found nothing to do.</summary>
        public double stallShare;
        /// <summary>Share of games in which the board shuffled itself at least once.</summary>
        public double shuffleShare;

        public string ToJson()
        {
            var inv = CultureInfo.InvariantCulture;
            return "{\"runs\":" + runs + ",\"wins\":" + wins + ",\"winRate\":" + winRate.ToString("0.####", inv)
                + ",\"avgMovesLeft\":" + avgMovesLeft.ToString("0.##", inv) + ",\"stallShare\":" + stallShare.ToString("0.####", inv)
                + ",\"shuffleShare\":" + shuffleShare.ToString("0.####", inv) + "}";
        }
    }

    /// <summary>
    /// Lets the headless bot play a level text many times (on all cores) and sums the games up:
    /// the designers' quick measure of a board, and the generator's judge.
    /// </summary>
    public static class LevelEstimate
    {
        public const int DefaultRuns = 100;
        /// <summary>The level number the games are played as: high enough that no tutorial of the
        /// first levels steps in, below the last number the game plays.</summary>
        public const int DefaultLevel = Global.MaxLevel - 1;

        /// <summary>
        /// Plays the level <paramref name="runs"/> times with seeds seed, seed+1, ... on
        /// <paramref name="jobs"/> games side by side (0: one per processor). Throws
        /// LevelFileException when the game would refuse the level. The sums are the same whatever
        /// the jobs. <paramref name="onGameDone"/> hears the number of games finished so far.
        /// </summary>
        public static EstimateResult Run(string levelJson, int runs = DefaultRuns, int seed = 1, int jobs = 0,
            Action<int> onGameDone = null, CancellationToken cancel = default, int level = DefaultLevel)
        {
            if (runs < 1) throw new ArgumentOutOfRangeException(nameof(runs), "at least one game");
            MapData.Parse(levelJson); // refuses what the board would refuse, before any game starts
            if (jobs <= 0) jobs = Environment.ProcessorCount;
            var r = new EstimateResult { runs = runs };
            long movesLeft = 0;
            int done = 0;
            foreach (var g in BotRunner.PlayRuns(level, runs, seed, jobs, false, levelJson))
            {
                cancel.ThrowIfCancellationRequested();
                if (g.refused) throw new LevelFileException("the board refused the level (see the log)");
                if (g.won) { r.wins++; movesLeft += Math.Max(0, g.movesGiven - g.movesUsed); }
                else if (g.movesUsed < g.movesGiven) r.stalled++;
                if (g.shuffles > 0) r.shuffled++;
                onGameDone?.Invoke(++done);
            }
            r.winRate = (double)r.wins / runs;
            r.avgMovesLeft = r.wins == 0 ? 0 : (double)movesLeft / r.wins;
            r.stallShare = (double)r.stalled / runs;
            r.shuffleShare = (double)r.shuffled / runs;
            return r;
        }

        /// <summary>Runs an estimate on a background thread; poll the job from the main thread.</summary>
        public static EstimateJob Start(string levelJson, int runs = DefaultRuns, int seed = 1, int jobs = 0, int level = DefaultLevel)
        {
            var job = new EstimateJob { runs = runs };
            // The games build engine cores of their own: none of the caller's run state goes with them.
            using (ExecutionContext.SuppressFlow())
            {
                var t = new Thread(() =>
                {
                    try { job.result = Run(levelJson, runs, seed, jobs, n => Volatile.Write(ref job._finished, n), job._cancel.Token, level); }
                    catch (OperationCanceledException) { job.error = "cancelled"; }
                    catch (LevelFileException e) { job.error = e.Message; }
                    catch (Exception e) { job.error = e.GetType().Name + ": " + e.Message; }
                    Volatile.Write(ref job._done, 1);
                }) { IsBackground = true, Name = "level estimate" };
                t.Start();
            }
            return job;
        }
    }

    /// <summary>An estimate running in the background.</summary>
    public sealed class EstimateJob
    {
        public int runs;
        internal int _finished, _done;
        internal readonly CancellationTokenSource _cancel = new CancellationTokenSource();
        public EstimateResult result;
        /// <summary>Why the estimate stopped without a result, or null.</summary>
        public string error;

        public int finished => Volatile.Read(ref _finished);
        public float progress => runs <= 0 ? 1 : (float)finished / runs;
        public bool done => Volatile.Read(ref _done) == 1;
        public void Cancel() => _cancel.Cancel();
    }
}
