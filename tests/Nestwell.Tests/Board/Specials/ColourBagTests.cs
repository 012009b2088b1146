using System.Linq;
using Nestwell.Game;
using Nestwell.Tests.Board.Play;
using Xunit;

namespace Nestwell.Tests.Board.Specials
{
    /// <summary>
    /// The colour bag must not leak: every colour drawn comes back exactly once, whether its tile
    /// is cleared or turns into a special (a bag that slowly loses colours ends up dropping the
    /// same few tiles into the same cells for ever).
    /// </summary>
    public class ColourBagTests
    {
        [Theory]
        [InlineData(SpecialType.Row_Clear)]
        [InlineData(SpecialType.Color_Clear)]
        [InlineData(SpecialType.Fly_Clear)]
        public void A_drawn_tile_that_turns_into_a_special_gives_its_colour_back_once(SpecialType special)
        {
            using var b = new PlayBoard(3, "..", "..");
            b.Bag(4, 5);
            var box = b.gc.CreateBox(0, 0);
            box.InitRandom(0, 0);
            int colour = box.m_type;
            Assert.Single(b.gc.m_showList);
            box.SetSpecial(special);
            Assert.Equal(2, b.gc.m_showList.Count);
            Assert.Contains(colour, b.gc.m_showList);
            // Turning again or going away gives nothing more.
            box.SetSpecial(SpecialType.Area_Clear);
            box.view.Destroy();
            b.h.Step();
            Assert.Equal(2, b.gc.m_showList.Count);
        }

        [Fact]
        public void A_drawn_tile_cleared_as_a_colour_gives_its_colour_back_when_it_goes()
        {
            using var b = new PlayBoard(3, "..", "..");
            b.Bag(4, 5);
            var box = b.gc.CreateBox(0, 0);
            box.InitRandom(0, 0);
            int colour = box.m_type;
            box.view.Destroy();
            b.h.Step();
            Assert.Equal(new[] { 4, 5 }, b.gc.m_showList.OrderBy(x => x));
            Assert.Contains(colour, b.gc.m_showList);
        }

        [Theory]
        [InlineData(new[] { 3, 3, 3 }, true)]
        [InlineData(new[] { 3 }, true)]
        [InlineData(new[] { 3, 3, 2 }, false)]
        public void A_bag_down_to_one_colour_is_topped_up_before_the_next_draw(int[] bag, bool toppedUp)
        {
            using var b = new PlayBoard(3, "..", "..");
            foreach (var k in new[] { 1, 2, 3 }) b.gc.m_creators.Add(new Creator { k = k, v = 1 });
            b.Bag(bag);
            b.gc.GetBoxType();
            Assert.Equal(toppedUp ? bag.Length + 9 - 1 : bag.Length - 1, b.gc.m_showList.Count);
        }

        [Fact]
        public void A_special_placed_by_the_level_adds_nothing_to_the_bag()
        {
            using var b = new PlayBoard(3, "..", "..");
            b.Bag(4);
            var box = b.gc.CreateBox(1, 1);
            box.InitType(1, 1, 2, (int)SpecialType.Row_Clear);
            Assert.Equal(SpecialType.Row_Clear, box.m_specialType);
            Assert.Equal(new[] { 4 }, b.gc.m_showList);
        }
    }
}
