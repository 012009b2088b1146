using System.Collections.Generic;
using Nestwell.Desktop.Audio;
using Xunit;

namespace Nestwell.Tests.Audio
{
    public class UploadBudgetTests
    {
        public sealed class Clip { public readonly string name; public Clip(string name) { this.name = name; } public override string ToString() => name; }

        static readonly Clip A = new Clip("a"), B = new Clip("b"), C = new Clip("c"), D = new Clip("d");

        public static IEnumerable<object[]> Cases => new[]
        {
            // plays in order (clip, bytes), busy clips, what goes, bytes left
            new object[] { new[] { A, B, C }, new Clip[0], new[] { A }, 200L },
            // Playing A again makes B the oldest.
            new object[] { new[] { A, B, A, C }, new Clip[0], new[] { B }, 200L },
            // A sounding clip is skipped; the next oldest goes instead.
            new object[] { new[] { A, B, C }, new[] { A }, new[] { B }, 200L },
            // Nothing idle to let go of: it stays over budget rather than cut a sound.
            new object[] { new[] { A, B, C }, new[] { A, B, C }, new Clip[0], 300L },
            // Within the budget nothing goes.
            new object[] { new[] { A, B }, new Clip[0], new Clip[0], 200L },
            // A big newcomer pushes out as many as it takes.
            new object[] { new[] { A, B, D }, new Clip[0], new[] { A, B }, 200L },
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void Past_the_budget_the_least_recently_played_idle_clips_go(Clip[] plays, Clip[] busy, Clip[] gone, long left)
        {
            var budget = new UploadBudget<Clip>(200);
            foreach (var clip in plays) budget.Played(clip, clip == D ? 200 : 100);
            var busySet = new HashSet<Clip>(busy);
            Assert.Equal(gone, budget.TakeOverBudget(busySet.Contains));
            Assert.Equal(left, budget.Bytes);
            foreach (var clip in gone) Assert.False(budget.Holds(clip));
        }

        [Fact]
        public void A_clip_let_go_of_is_counted_anew_when_played_again()
        {
            var budget = new UploadBudget<Clip>(150);
            budget.Played(A, 100);
            budget.Played(B, 100);
            Assert.Equal(new[] { A }, budget.TakeOverBudget(_ => false));
            budget.Played(A, 100);
            Assert.Equal(200, budget.Bytes);
            Assert.Equal(new[] { B }, budget.TakeOverBudget(_ => false));
            Assert.Equal(new[] { A }, budget.TakeAll());
            Assert.Equal(0, budget.Bytes);
        }
    }
}
