/*
 * Takes the shipped map files, damages their JSON with one to three random edits, and feeds each
 * result to GameControl.ParseLevel. A refused text must come with a reason; an accepted one is
 * played by BotRunner on a pool thread under a time limit. Hangs, unfinished games and heavy
 * allocation are gathered and reported together, while an exception or an empty reason fails at
 * once. One seeded Random drives all the edits in sequence, so changing any draw changes the files
 * that follow it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using System.Threading.Tasks;
using Nestwell.Engine;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board
{
    /// <summary>
    /// Damaged level files, made from the shipped ones with a fixed seed: each is either refused
    /// with its reason or plays to an end (won or lost), never throws, never hangs and stays small.
    /// </summary>
    public class LevelFuzzTests
    {
        readonly Xunit.Abstractions.ITestOutputHelper _out;
        public LevelFuzzTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

        const int Files = 300;
        /// <summary>A level number with no file and no tutorial of its own: the text is put in its place.</summary>
        const int FuzzLevel = 900;
        /// <summary>
        /// Only counts above this are lowered. Zero, negative and missing move counts reach the
        /// parser as they are.
        /// </summary>
        const int MaxMoves = 6;

        /// <summary>
        /// Each entry is equally likely, so small values near the usual limits dominate, with a few
        /// huge ones and both int extremes to provoke overflow.
        /// </summary>
        static readonly int[] Numbers = { -100, -3, -2, -1, 0, 1, 2, 3, 4, 5, 8, 9, 11, 12, 19, 20, 24, 1000, 1001, 50_000_000, int.MaxValue, int.MinValue };

        /// <summary>
        /// The ordinal sort is needed because GetFiles promises no order and files are picked by
        /// index; without it the same seed could damage different maps on another machine.
        /// </summary>
        static string[] Shipped() =>
            Directory.GetFiles(Path.Combine(Paths.ShippedAssets, "maps"), "map*.txt").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

        /// <summary>The damaged files, the same on every run.</summary>
        public static IEnumerable<string> Mutants()
        {
            var shipped = Shipped();
            var rng = new Random(20261224);
            for (int i = 0; i < Files; i++)
            {
                // Parsed afresh each time, so the edits to one file cannot leak into the next.
                var o = JsonNode.Parse(shipped[rng.Next(shipped.Length)])!.AsObject();
                // Gives 1 to 3 edits. They may overlap, for instance a list added by one and
                // removed by the next.
                int n = 1 + rng.Next(3);
                for (int k = 0; k < n; k++) Mutate(o, rng);
                // Short games keep the test quick; the move count itself is fuzzed too.
                if (o["move"] is JsonValue mv && mv.TryGetValue<int>(out var moves) && moves > MaxMoves) o["move"] = MaxMoves;
                yield return o.ToJsonString();
            }
        }

        static int Pick(Random rng) => Numbers[rng.Next(Numbers.Length)];

        static void Mutate(JsonObject o, Random rng)
        {
            string[] lists = { "objBoxes", "objObstacles", "objCage", "objPaoPao", "objFloor", "objGrass", "objRubber", "objIce", "objTp" };
            // Twelve equal draws. Cases 4 and 5 share a body, as do 8 and 9, so those edits come
            // up twice as often; 11 falls to the default.
            switch (rng.Next(12))
            {
                case 0: o[new[] { "width", "height", "move", "mode", "difficulty" }[rng.Next(5)]] = Pick(rng); break;
                case 1: o.Remove(o.ElementAt(rng.Next(o.Count)).Key); break;
                case 2:
                    // A colour bag: gone, empty, one colour, weights from the table.
                    var creators = new JsonArray();
                    int colours = rng.Next(4);
                    // Keys are drawn independently from 1 to 9 and may repeat. A weight comes from
                    // the table one time in three, otherwise it is 0 to 2, so a bag can have
                    // entries but no weight at all.
                    for (int c = 0; c < colours; c++) creators.Add(new JsonObject { ["k"] = 1 + rng.Next(9), ["v"] = rng.Next(3) == 0 ? Pick(rng) : rng.Next(3) });
                    o["creators"] = creators;
                    break;
                case 3:
                    if (o["creators"] is JsonArray cs && cs.Count > 0) cs[rng.Next(cs.Count)]!["v"] = Pick(rng);
                    break;
                case 4:
                case 5:
                    if (o["boradData"] is JsonArray cells && cells.Count > 0)
                        for (int c = 0, m = 1 + rng.Next(cells.Count); c < m; c++) cells[rng.Next(cells.Count)] = new[] { 0, -1, -2, -3, 1, 12, -100, 0, -3 }[rng.Next(9)];
                    break;
                case 6:
                    // Every later cell moves up one place and the list ends one short of its
                    // former length.
                    if (o["boradData"] is JsonArray cut && cut.Count > 0) cut.RemoveAt(rng.Next(cut.Count));
                    break;
                case 7:
                    var targets = o["targets"] as JsonArray ?? new JsonArray();
                    targets.Add(new JsonObject { ["type"] = rng.Next(26), ["num"] = rng.Next(3) == 0 ? Pick(rng) : 1 + rng.Next(30) });
                    o["targets"] = targets;
                    break;
                case 8:
                case 9:
                    var name = lists[rng.Next(lists.Length)];
                    // Extends the list already there, or starts one if the key is missing, null or
                    // not an array. Kind, type and level run from -1 to 8, x and y from -1 to 11,
                    // so both ends of the ranges get tried.
                    var list = o[name] as JsonArray ?? new JsonArray();
                    list.Add(new JsonObject
                    {
                        ["kind"] = rng.Next(10) - 1, ["type"] = rng.Next(10) - 1, ["level"] = rng.Next(10) - 1,
                        ["x"] = rng.Next(13) - 1, ["y"] = rng.Next(13) - 1,
                    });
                    o[name] = list;
                    break;
                // The key stays with a null value, which a parser may treat differently from the
                // missing key of case 1.
                case 10: o[lists[rng.Next(lists.Length)]] = null; break;
                default:
                    // A smaller board: the grid no longer fits unless it goes too.
                    o["width"] = 1 + rng.Next(4); o["height"] = 1 + rng.Next(4);
                    if (rng.Next(2) == 0) { o.Remove("boradData"); o.Remove("groundData"); }
                    foreach (var l in lists) o.Remove(l);
                    break;
            }
        }

        [Fact]
        public async Task Every_damaged_level_is_refused_or_plays_to_an_end()
        {
            int refused = 0, played = 0;
            long maxAllocated = 0;
            var problems = new List<string>();
            int i = 0;
            foreach (var text in Mutants())
            {
                i++;
                var map = GameControl.ParseLevel("fuzz" + i, text, out var reason);
                if (map == null)
                {
                    Assert.False(string.IsNullOrWhiteSpace(reason));
                    refused++;
                    continue;
                }
                // The lambda captures this per-file copy, not the shared counter. The file number
                // doubles as the game's seed, so a reported file can be replayed identically.
                int seed = i;
                long allocated = 0;
                // Both readings are taken inside the synchronous lambda because the counter
                // belongs to the current thread. It counts all bytes ever allocated, including
                // those already collected.
                var game = Task.Run(() =>
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var r = BotRunner.PlayLevel(FuzzLevel, seed, levelJson: text);
                    allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                    return r;
                });
                BotRunner.Result result;
                // The timeout ends only the waiting; the stuck game keeps its thread, so the loop
                // stops here and starts no more.
                try { result = await game.WaitAsync(TimeSpan.FromSeconds(30)); }   // an exception in the game fails the test here
                catch (TimeoutException) { problems.Add("file " + i + " hung: " + text); break; }
                played++;
                maxAllocated = Math.Max(maxAllocated, allocated);
                if (result.outcome != BotRunner.Outcome.Won && result.outcome != BotRunner.Outcome.Lost)
                    problems.Add("file " + i + ": " + result.Describe() + ": " + text);
                if (allocated > 400L * 1024 * 1024) problems.Add("file " + i + " allocated " + allocated / (1024 * 1024) + " MB: " + text);
            }
            _out.WriteLine(FormattableString.Invariant($"{Files} files: {refused} refused, {played} played to an end, at most {maxAllocated / (1024 * 1024)} MB allocated by one game"));
            // Checked before the totals, so a hang is reported with its file text and not as a
            // wrong count.
            Assert.True(problems.Count == 0, problems.Count + " problem(s):\n" + string.Join("\n", problems.Take(5)));
            // The fuzzing reaches both sides.
            Assert.InRange(refused, Files / 10, Files - Files / 10);
            Assert.Equal(Files, refused + played);
        }
    }
}
