/*
 * Drives a 9 by 9 board by hand to check the energy meter, the five-moves banner, the video button
 * and the idle hint. The constructor wires the meter and banner views into an empty scene, and the
 * tests call SetEnergy, SetMove, OnTimer and ShowTipAction directly instead of playing moves.
 * Animations run only as far as Advance moves the harness clock, so the checks sit at exact points
 * of each one. Global.curLevel is shared static state that gates the meter and the video button,
 * so those tests set it before the call.
 */
using System;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Board.Moves
{
    public class MovesEnergyHintTests : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the harness is already booted
        /// when the scene is loaded.
        /// </summary>
        readonly Harness h = GameHarness.Boot();
        readonly GameControl gc;
        readonly View root;

        public MovesEnergyHintTests()
        {
            root = h.LoadEmptyScene("blank");
            gc = GameControl.CreateBoard(root, 9, 9);
            var meter = new View("meter", root) { size = new Vector2(400, 40) };
            gc.m_energyImage = meter.AddComponent<Image>();
            gc.m_energyImage.fillAmount = 0;
            // The height of 115 is the banner's resting place, to which the banner test expects it
            // to return.
            gc.m_5MoveLeft = new View("5left", root) { localPosition = new Vector3(0, 115, 0) };
        }

        /// <summary>
        /// xUnit builds a new instance for each test case and disposes it afterwards, so a case
        /// starts on its own harness and board.
        /// </summary>
        public void Dispose() => h.Dispose();

        /// <summary>
        /// The count covers the whole test so far, so later checks compare with a running total.
        /// </summary>
        int Count(string sound) => h.SoundNames().Count(n => n == sound);

        [Theory]
        [InlineData(960, false)]
        [InlineData(970, true)]
        public void The_meter_releases_only_above_960(int energy, bool releases)
        {
            Global.curLevel = 8;
            gc.m_energy = energy;
            gc.SetEnergy();
            Assert.Equal(releases, gc.m_energyFull);
            Assert.Equal(releases, gc.m_energyFull2);
            // The fill takes its fraction of 1.6 s; a full meter then sends its flyer, which empties it.
            h.Advance(energy / 1000f * 1.6f + 0.05f);
            // 960 fills in 1.536 s and stays at 0.96, while 970 fills in 1.552 s and is released.
            // The extra 0.05 s carries the clock just past either end.
            if (!releases) Assert.Equal(energy / 1000f, gc.m_energyImage.fillAmount, 3);
            else
            {
                Assert.Equal(1, Count("m_energy"));
                // The flyer is still in the air here, although the energy it was sent for is
                // already back to 0.
                Assert.Equal(1, gc.m_flyCount);
                Assert.Equal(0, gc.m_energy);
                Assert.False(gc.m_energyFull2);
            }
        }

        [Fact]
        public void A_full_meter_ignores_more_energy_until_it_has_been_emptied()
        {
            Global.curLevel = 10;
            gc.m_energy = 970;
            gc.SetEnergy();
            h.Advance(1f);
            // This value is lost: the fill already under way ends at 0.97, and the emptying sets
            // the energy to 0.
            gc.m_energy = 1000;
            gc.SetEnergy();                          // still filling: ignored
            h.Advance(0.6f);                         // filled at 1.552 s: one flyer, and the meter empties
            Assert.Equal(1, Count("m_energy"));
            Assert.False(gc.m_energyFull2);
            Assert.True(gc.m_energyFull);            // still emptying
            // The clock now stands at 2.25 s, about 0.7 s after the meter was full, which is
            // enough for it to drain and for m_energyFull to drop.
            h.Advance(0.65f);
            Assert.False(gc.m_energyFull);
            Assert.Equal(0f, gc.m_energyImage.fillAmount, 3);
            Assert.Equal(0, gc.m_energy);
        }

        [Theory]
        [InlineData(7, false)]
        [InlineData(8, true)]
        public void The_meter_stays_still_before_level_8_and_in_the_bonus_phase(int level, bool moves)
        {
            Global.curLevel = level;
            gc.m_energy = 500;
            gc.SetEnergy();
            // Half a meter takes 0.8 s to fill, so after 1 s the bar is at rest at 0.5, or still
            // at 0 on level 7.
            h.Advance(1f);
            Assert.Equal(moves ? 0.5f : 0f, gc.m_energyImage.fillAmount, 3);

            // 990 is above the release mark, so on level 8 it is the win flag that keeps the meter
            // from filling up.
            gc.gameFinish.isWin = true;
            gc.m_energy = 990;
            gc.SetEnergy();
            Assert.False(gc.m_energyFull);
        }

        [Fact]
        public void The_five_moves_banner_slides_down_and_back_each_time_five_is_reached_but_never_after_a_revive()
        {
            var banner = gc.m_5MoveLeft;
            gc.m_moveNum = 5;
            gc.SetMove();
            Assert.Equal(1, Count("m_5left"));
            h.Advance(0.6f);
            Assert.Equal(0f, banner.localPosition.Y, 1);
            h.Advance(1.0f);
            Assert.Equal(0f, banner.localPosition.Y, 1);   // held for 1 s
            h.Advance(0.65f);
            Assert.Equal(115f, banner.localPosition.Y, 1);

            // Eight moves make no sound, but coming back to five from there announces it again,
            // which brings the total to 2.
            gc.m_moveNum = 8; gc.SetMove();
            gc.m_moveNum = 5; gc.SetMove();
            Assert.Equal(2, Count("m_5left"));

            // With this counter above 0 the same five moves leave the total at 2.
            gc.comtrolfuhuoNum = 1;
            gc.m_moveNum = 5; gc.SetMove();
            Assert.Equal(2, Count("m_5left"));
            Assert.Equal("5", gc.m_moveText?.text ?? "5");
        }

        [Theory]
        [InlineData(5, false)]
        [InlineData(6, true)]
        public void Ten_moves_offer_the_video_booster_from_level_6(int level, bool offered)
        {
            Global.curLevel = level;
            var button = new View("video", root);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            // The button starts switched off, so finding it active later shows that SetMove turned
            // it on.
            button.SetActive(false);
            gc.m_videoTool = button;
            gc.m_moveNum = 10;
            gc.SetMove();
            Assert.Equal(offered ? 1 : 0, Count("m_5left"));
            Assert.Equal(offered, button.activeSelf);
            h.Advance(4f);
            Assert.Equal(offered ? 1 : 0, Count("ui_daily"));
        }

        [Fact]
        public void The_hint_comes_on_the_fourth_idle_tick_and_then_every_four_seconds()
        {
            gc.ControlTouch = true;
            gc.StartTipAction();
            var seen = new int[9];
            // OnTimer is called by hand, one call for each tick, so the clock does not have to
            // move.
            for (int i = 0; i < 9; i++) { gc.OnTimer(); seen[i] = gc.ShowTipTime; }
            // Ticks 4 and 8 show the hint and start counting again.
            Assert.Equal(new[] { 1, 2, 3, 0, 1, 2, 3, 0, 1 }, seen);

            gc.StopTipAction();
            gc.OnTimer();
            // The count is far past 4, the tick at which a hint is due, so ticking on brings none.
            Assert.Equal(101, gc.ShowTipTime);      // no hint while the board resolves
        }

        [Theory]
        [InlineData(4, 5, 1.05f, 0.9f)]           // a vertical pair squashes in y
        [InlineData(5, 4, 0.9f, 1.05f)]           // a horizontal pair squashes in x
        public void The_hint_nudges_a_sixth_of_a_cell_towards_the_partner_twice_and_the_tiles_stay(int r2, int c2, float sx, float sy)
        {
            var a = gc.CreateBox(4, 4); a.InitType(4, 4, 1, 0);
            var b = gc.CreateBox(r2, c2); b.InitType(r2, c2, 2, 0);
            var pa = a.m_texture.view.localPosition;
            var pb = b.m_texture.view.localPosition;
            gc.ShowTipAction(a, r2, c2);
            h.Advance(0.2f);
            // A sixth of an 80 unit cell is about 13.3 units. The partner (5,4) gives a shift
            // along x, and (4,5) one along y; the partner tile moves the opposite way.
            var towards = new Vector3(r2 - 4, c2 - 4, 0) * (80f / 6f);
            Assert.Equal(pa + towards, a.m_texture.view.localPosition);
            Assert.Equal(pb - towards, b.m_texture.view.localPosition);
            Assert.Equal(sx, a.m_texture.view.localScale.X, 3);
            Assert.Equal(sy, a.m_texture.view.localScale.Y, 3);
            h.Advance(0.5f);                         // 0.3 s hold, 0.2 s back
            Assert.Equal(pa, a.m_texture.view.localPosition);
            h.Advance(0.2f);                         // the second wiggle is under way
            Assert.Equal(pa + towards, a.m_texture.view.localPosition);
            // Two wiggles of 0.7 s end at 1.4 s and the clock is now at 1.9 s, so place and scale
            // must both be restored.
            h.Advance(1f);
            Assert.Equal(pa, a.m_texture.view.localPosition);
            Assert.Equal(Vector3.One, a.m_texture.view.localScale);
            // Only the texture views were moved; the tile never left its cell in the board array.
            Assert.Same(a, gc.Box_Arr[4][4]);
        }
    }
}
