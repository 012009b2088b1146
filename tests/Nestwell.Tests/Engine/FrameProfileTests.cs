/*
 * Checks the line that FrameProfile writes to a LogBook when a part of a frame runs slow. A test
 * opens a part with BeginPart, records sections through Time or Add, and closes it with EndPart,
 * which is told the part's length in microseconds, so no test has to be slow itself. Section
 * lengths are faked too, by giving Add a start stamp that lies in the past. The result is read
 * back from the log's snapshot.
 */
using System.Linq;
using Nestwell.Engine;
using Xunit;

namespace Nestwell.Tests.Engine
{
    public class FrameProfileTests
    {
        static void Work() { }

        [Theory]
        [InlineData(false, FrameProfile.SlowMicros + 1, false)]   // off: nothing, however slow
        [InlineData(true, FrameProfile.SlowMicros, false)]        // on, but not over the line
        [InlineData(true, FrameProfile.SlowMicros + 1, true)]
        public void OnlyASlowProfiledPartIsDescribed(bool enabled, long micros, bool described)
        {
            var log = new LogBook();
            var p = new FrameProfile { enabled = enabled };
            p.BeginPart();
            using (p.Time("tweens")) { }
            // The limit is strict: exactly SlowMicros logs nothing, one microsecond more logs a
            // line and counts a slow frame.
            p.EndPart(log, "update", 7, micros);
            Assert.Equal(described ? 1 : 0, log.Snapshot().Count);
            Assert.Equal(described ? 1 : 0, p.slowFrames);
        }

        [Fact]
        public void TheLineNamesThePartTheSlowestSectionFirstAndItsSlowestItem()
        {
            var log = new LogBook();
            var p = new FrameProfile { enabled = true };
            p.BeginPart();
            using (p.Time("routines")) { }
            p.Add("timers", (System.Action)Work, FrameProfile.Now());
            // Long enough to be shown (sections under a tenth of a millisecond are left out).
            p.Add("text renders", "Level complete!", FrameProfile.Now() - System.Diagnostics.Stopwatch.Frequency / 100);
            // A start stamp 1/200 s back makes 5 ms, against 10 ms for the item before, so that
            // one must be named slowest of the 2.
            p.Add("text renders", "4", FrameProfile.Now() - System.Diagnostics.Stopwatch.Frequency / 200);
            p.EndPart(log, "draw", 42, 12_345);
            string line = log.Snapshot().Single().text;
            Assert.StartsWith("slow draw in frame 42: 12.3 ms", line);
            Assert.Contains(": text renders ", line);
            Assert.Contains(" in 2 (slowest \"Level complete!\" ", line);
            Assert.DoesNotContain("routines", line);
        }

        [Theory]
        [InlineData(0, 0, "")]
        [InlineData(1, 0, ", the core taken away 1 time")]
        [InlineData(3, 2, ", the core taken away 3 times, waited 2 times")]
        [InlineData(0, 1, ", waited 1 time")]
        public void ThePartSaysHowOftenTheCoreWasTakenAwayOrTheThreadWaitedDuringIt(int taken, int waited, string said)
        {
            var log = new LogBook();
            // The counters start above zero, so only the difference over the part gives the
            // expected number: 43 - 40 = 3.
            long takenSoFar = 40, waitedSoFar = 7;
            var p = new FrameProfile { enabled = true, coreTakenCount = () => takenSoFar, waitCount = () => waitedSoFar };
            p.BeginPart();
            takenSoFar += taken;
            waitedSoFar += waited;
            p.EndPart(log, "update", 9, 5000);
            string line = log.Snapshot().Single().text;
            // The added comma keeps "1 time" from passing on "1 times".
            if (said.Length > 0) Assert.Contains(said + ",", line);
            else { Assert.DoesNotContain("taken away", line); Assert.DoesNotContain("waited", line); }
        }

        [Fact]
        public void ANewPartForgetsTheLastOnesSections()
        {
            var log = new LogBook();
            var p = new FrameProfile { enabled = true };
            p.BeginPart();
            p.Add("sprites loaded", "ui/glow", FrameProfile.Now() - System.Diagnostics.Stopwatch.Frequency / 100);
            // Begun again without EndPart: the 10 ms section must go with the part it belonged to.
            p.BeginPart();
            p.EndPart(log, "draw", 2, 5000);
            Assert.DoesNotContain("ui/glow", log.Snapshot().Single().text);
        }
    }
}
