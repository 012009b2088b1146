using System;
using System.Globalization;
using System.Text;
using Nestwell.Engine;
using Nestwell.Game;

namespace Nestwell.Tools
{
    /// <summary>
    /// economy --from A --to B --runs K --seed S: the bot plays each level K times, through the
    /// bonus phase to the win screen, and prints what a won level pays (the gold the win screen
    /// books). The room prices are set from this table (docs/economy.md).
    /// </summary>
    public static class Economy
    {
        public const string Summary = "coins a won level pays, measured with the bot: [--from A] [--to B] [--runs K] [--seed S]";

        public static int Run(string[] args)
        {
            int from = 1, to = 18, runs = 10, seed = 1;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                if (i + 1 >= args.Length || (a != "--from" && a != "--to" && a != "--runs" && a != "--seed"))
                    return Bad("unknown or incomplete flag \"" + a + "\"");
                if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                    return Bad(a + " needs a whole number, not \"" + args[i] + "\"");
                if (a == "--from") from = v; else if (a == "--to") to = v; else if (a == "--runs") runs = v; else seed = v;
            }
            if (from < 1 || to < from || runs < 1) return Bad("need 1 <= --from <= --to and --runs >= 1");
            Log.echoToConsole = false;
            long allCoins = 0; int allWins = 0;
            Console.WriteLine("| level | wins / runs | average coins of a won level | fewest | most |");
            Console.WriteLine("|---:|---:|---:|---:|---:|");
            for (int level = from; level <= to; level++)
            {
                int wins = 0, least = int.MaxValue, most = 0; long coins = 0;
                for (int r = 0; r < runs; r++)
                {
                    int paid = PlayForCoins(level, seed + r);
                    if (paid < 0) continue;
                    wins++; coins += paid;
                    least = Math.Min(least, paid); most = Math.Max(most, paid);
                }
                allWins += wins; allCoins += coins;
                Console.WriteLine(wins == 0
                    ? string.Format(CultureInfo.InvariantCulture, "| {0} | 0 / {1} | – | – | – |", level, runs)
                    : string.Format(CultureInfo.InvariantCulture, "| {0} | {1} / {2} | {3:0} | {4} | {5} |", level, wins, runs, (double)coins / wins, least, most));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{{\"from\":{0},\"to\":{1},\"runs\":{2},\"wins\":{3},\"avgCoinsPerWin\":{4:0.0}}}",
                from, to, runs, allWins, allWins == 0 ? 0 : (double)allCoins / allWins));
            return 0;
        }

        /// <summary>The gold one won game books, or -1 for a loss or a refused level.</summary>
        static int PlayForCoins(int level, int seed)
        {
            using var h = GameHarness.Boot(seed: seed);
            h.LoadEmptyScene("bot");
            GameBoot.StartLevel(h.core, level);
            h.Step(2);
            var gc = GameControl.gameControl;
            if (gc == null || gc.mapData == null) return -1;
            gc.gameAction.showEffects = false;
            AudioManger.getInstance().isSound = false;
            var wallet = SaveManager.Instance.GetWalletData();
            int before = wallet.gold;
            var bot = new BoardBot(gc);
            bool won = false;
            bool Ended() => BoardBot.TargetsDone(gc) || gc.gameFinish.isShow;
            // The same turn as the bot runner's: wait for the board to be handed back and at rest,
            // then one move; a booster the lesson holds out costs no move.
            while (true)
            {
                if (!h.FastForwardUntil(() => gc.ControlTouch || Ended(), BotRunner.StallSeconds)) break;
                if (!h.FastForwardUntil(() => gc.IsIdle || Ended(), BotRunner.StallSeconds)) break;
                if (BoardBot.TargetsDone(gc)) { won = true; break; }
                if (gc.gameFinish.isShow || gc.m_moveNum <= 0) break;
                int moves = gc.m_moveNum;
                if (!bot.PlayOne()) break;
                if (bot.playedBooster) { h.Step(); continue; }
                if (!h.FastForwardUntil(() => gc.m_moveNum != moves || BoardBot.TargetsDone(gc), 2)) break;
            }
            if (!won) { h.FastForward(5f); won = BoardBot.TargetsDone(gc); }
            if (!won) return -1;
            // The bonus phase spends the moves left; the win screen books the coins.
            if (!h.FastForwardUntil(() => SaveManager.Instance.GetWalletData().gold != before, 300)) return -1;
            return SaveManager.Instance.GetWalletData().gold - before;
        }

        static int Bad(string problem)
        {
            Console.Error.WriteLine("economy: " + problem);
            return 2;
        }
    }
}
