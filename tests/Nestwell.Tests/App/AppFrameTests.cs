/*
 * Checks three shared services of the game: the event bus, the popup queue and the sound player.
 * Each test class boots its own game harness in a field and disposes it, and xUnit builds a new
 * class instance for each test, so a test starts from a fresh boot. The services are reached
 * through their static accessors, so the harness must be booted before they are used. Time moves
 * only when a test advances the harness, which makes the sound and pool cases repeatable.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.App
{
    public class EventMgrTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Records payloads in the order they arrive, so a test can check both the number of calls
        /// and their contents.
        /// </summary>
        sealed class Listener
        {
            public readonly List<object> got = new List<object>();
            public void On(object info) => got.Add(info);
        }

        [Fact]
        public void The_same_pair_twice_runs_twice_and_one_removal_leaves_one()
        {
            var bus = EventMgr.Instance;
            var l = new Listener();
            bus.AddEventListener(EventType.ON_GOLD_CHANGED, l.On);
            bus.AddEventListener(EventType.ON_GOLD_CHANGED, l.On);
            bus.TriggerEvent(EventType.ON_GOLD_CHANGED, 1);
            Assert.Equal(2, l.got.Count);
            // This l.On is a new delegate object, but delegates with the same target and method
            // are equal, so it matches a registered one. One of the two registrations goes, and
            // the second trigger adds a single 2.
            bus.RemoveEventListener(EventType.ON_GOLD_CHANGED, l.On);
            bus.TriggerEvent(EventType.ON_GOLD_CHANGED, 2);
            Assert.Equal(new object[] { 1, 1, 2 }, l.got);
        }

        [Fact]
        public void Removing_every_listener_leaves_an_empty_entry_that_does_nothing()
        {
            var bus = EventMgr.Instance;
            var l = new Listener();
            bus.AddEventListener(EventType.ON_DIAMOND_CHANGED, l.On);
            bus.RemoveEventListener(EventType.ON_DIAMOND_CHANGED, l.On);
            // The key stays with an empty list, so triggering has to cope both with an empty entry
            // and, below, with a type that was never registered.
            Assert.True(bus.eventDic.ContainsKey(EventType.ON_DIAMOND_CHANGED));
            Assert.Empty(bus.eventDic[EventType.ON_DIAMOND_CHANGED]);
            bus.TriggerEvent(EventType.ON_DIAMOND_CHANGED, null);
            bus.TriggerEvent(EventType.ON_BUY_STEP, null); // nobody listens: not an error
            Assert.Empty(l.got);
        }

        [Fact]
        public void Listeners_run_in_order_and_a_failing_one_stops_delivery_and_reaches_the_raiser()
        {
            var bus = EventMgr.Instance;
            var order = new List<string>();
            bus.AddEventListener(EventType.ON_GET_REWARD, _ => order.Add("first"));
            bus.AddEventListener(EventType.ON_GET_REWARD, _ => throw new InvalidOperationException("boom"));
            bus.AddEventListener(EventType.ON_GET_REWARD, _ => order.Add("third"));
            // The exception passes through TriggerEvent unchanged, and listeners after the failing
            // one are not reached, which is why "third" is missing from the order.
            Assert.Throws<InvalidOperationException>(() => bus.TriggerEvent(EventType.ON_GET_REWARD, new Dictionary<int, float> { [9] = 10 }));
            Assert.Equal(new[] { "first" }, order);
        }

        [Fact]
        public void There_are_24_event_types_numbered_as_the_game_uses_them()
        {
            var values = Enum.GetValues<EventType>().Select(v => (int)v).ToArray();
            // GetValues returns the values sorted and repeats duplicates, so equality with 0 to 23
            // rules out gaps as well as shared numbers. Inserting a type in the middle shifts the
            // later ones and fails here.
            Assert.Equal(Enumerable.Range(0, 24), values);
            Assert.Equal(23, (int)EventType.ON_NEXT_UI);
            Assert.Equal(17, (int)EventType.ON_GET_REWARD);
        }
    }

    public class UIManagerTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Queues three views in a fixed order; the tests rely on index 0 being the one that shows.
        /// </summary>
        View[] ThreePopups()
        {
            var views = new[] { new View("daily"), new View("offer"), new View("streak") };
            foreach (var v in views) UIManager.Instance.AddUIList(v);
            return views;
        }

        [Fact]
        public void Only_the_first_of_three_shows_and_closing_it_shows_the_second()
        {
            var v = ThreePopups();
            Assert.Equal(new[] { true, false, false }, v.Select(x => x.activeSelf));
            // The view is destroyed before the event names it, so the manager must find it in the
            // list although it is already gone.
            v[0].Destroy();
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, v[0]);
            Assert.True(v[1].activeSelf);
            Assert.False(v[2].activeSelf);
            Assert.Equal(new[] { v[1], v[2] }, UIManager.Instance.uiList);
            Assert.True(Log.Contains("ui list contains obj!"));
        }

        [Fact]
        public void No_payload_or_an_unknown_view_removes_nothing_and_shows_the_first_again()
        {
            var v = ThreePopups();
            // Hiding the first view by hand makes the next check meaningful: only the event can
            // have made it active again.
            v[0].SetActive(false);
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null);
            Assert.True(v[0].activeSelf);
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, new View("stranger"));
            Assert.Equal(3, UIManager.Instance.uiList.Count);
        }

        [Fact]
        public void A_view_that_leaves_early_is_removed_with_a_log_line_and_nothing_is_shown()
        {
            var v = ThreePopups();
            // Leaving the queue this way does not advance it. The next view waits until an
            // ON_NEXT_UI event comes, here with no payload, since the view is already off the
            // list.
            UIManager.Instance.RemoveUIList(v[0]);
            Assert.True(Log.Contains("RemoveUIList!"));
            Assert.False(v[1].activeSelf);
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null);
            Assert.True(v[1].activeSelf);
        }

        [Fact]
        public void Views_whose_scene_went_away_do_not_block_the_queue()
        {
            var v = ThreePopups();
            // The middle view dies while still waiting. When the first one closes, the queue has
            // to drop both and go on to the third.
            v[1].Destroy();
            v[0].Destroy();
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, v[0]);
            Assert.True(v[2].activeSelf);
            Assert.Equal(new[] { v[2] }, UIManager.Instance.uiList);
        }
    }

    public class AudioMangerTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        public AudioMangerTests()
        {
            // Clips of exactly 0.5 s keep the pool cases easy to follow.
            h.core.Resources.clipSource = name => new AudioClip(name, new float[22050], 44100);
        }
        public void Dispose() => h.Dispose();

        [Fact]
        public void The_same_sound_starts_at_most_once_per_tenth_of_a_second()
        {
            var am = AudioManger.getInstance();
            Assert.NotNull(am.PlaySound("bomb", 0));
            // The clock stands at 0.05 s here, inside the tenth of a second, and at 0.15 s after
            // the next advance, so the third "bomb" may start.
            h.Advance(0.05f);
            Assert.Null(am.PlaySound("bomb", 0));
            Assert.NotNull(am.PlaySound("m_swap", 0)); // another name is not held back
            h.Advance(0.1f);
            Assert.NotNull(am.PlaySound("bomb", 0));
            Assert.Equal(new[] { "bomb", "m_swap", "bomb" }, h.SoundNames());
        }

        [Fact]
        public void Seven_at_once_use_seven_players_then_five_go_back_to_the_pool()
        {
            var am = AudioManger.getInstance();
            var players = new HashSet<AudioSource>();
            // The names must differ, because a repeated name at the same moment would be held back
            // and return null instead of a player.
            foreach (var n in new[] { "a", "b", "c", "d", "e", "f", "g" }) players.Add(am.PlaySound(n, 0));
            Assert.Equal(7, players.Count);
            Assert.Equal(7, am.PlayerCount);
            // At 0.6 s the half-second clips are over. Five of the seven players are kept for
            // reuse and two are let go; the next sound takes one from the pool and leaves four.
            h.Advance(0.6f);
            Assert.Equal(5, am._soundSourcesList.Count);
            Assert.Equal(5, am.PlayerCount);
            var reused = am.PlaySound("h", 0);
            Assert.Contains(reused, players);
            Assert.Equal(4, am._soundSourcesList.Count);
        }

        [Fact]
        public void With_sound_off_nothing_plays_and_the_choice_is_stored()
        {
            var am = AudioManger.getInstance();
            am.SetSound(false);
            Assert.Null(am.PlaySound("bomb", 0));
            // The default passed here is 1, so reading 0 proves that the value was stored and not
            // just absent. The music setting is separate and stays on.
            Assert.Equal(0, Prefs.GetInt("is_sound", 1));
            Assert.True(am.isMusic);
            Prefs.Save();
            // The next start, on the same data folder, reads the choice back.
            using (GameHarness.Boot(dataDir: h.dataDir))
                Assert.False(AudioManger.getInstance().isSound);
        }

        [Theory]
        [InlineData(12, "match8")]
        [InlineData(8, "match8")]
        [InlineData(3, "match3")]
        [InlineData(1, "match1")]
        [InlineData(0, null)]
        [InlineData(-2, null)]
        public void Match_sound_index_is_clamped_to_one_to_eight(int index, string expected)
        {
            AudioManger.getInstance().PlayMatchSound(index);
            Assert.Equal(expected == null ? new string[0] : new[] { expected }, h.SoundNames());
        }

        [Fact]
        public void Volume_zero_means_full_and_the_holder_survives_scene_changes()
        {
            h.core.Scenes.Register("x", s => { });
            h.core.Scenes.LoadScene("x");
            // A volume of 0 is read as "not given" and plays at 1, so it cannot be used to mute a
            // sound; other values such as 0.4 are passed through.
            var p = AudioManger.getInstance().PlaySound("button", 0);
            Assert.Equal(1f, p.volume);
            Assert.Equal(0.4f, AudioManger.getInstance().PlaySound("ui_win", 0.4f).volume);
            h.core.Scenes.LoadScene("x");
            Assert.NotNull(h.Find("/audioPlayObject"));
        }
    }
}
