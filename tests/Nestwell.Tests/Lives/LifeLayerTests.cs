/*
 * Tests the two life pop-ups: LifeLayer, which offers lives for diamonds or for a video, and
 * LifeFull, shown when lives are full. xUnit builds a new instance for each test, so the booted
 * game and the event list start fresh each time. The constructor loads an empty scene and records
 * reward and diamond events in order. Tests set the wallet, open a view, click by path, then check
 * the wallet, the save file, the events and the view.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Lives
{
    public class LifeLayerTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot();
        readonly List<(EventType, object)> events = new List<(EventType, object)>();

        public LifeLayerTests()
        {
            h.core.Scenes.Register("empty", s => { });
            h.core.Scenes.LoadScene("empty");
            EventMgr.Instance.AddEventListener(EventType.ON_GET_REWARD, e => events.Add((EventType.ON_GET_REWARD, e)));
            EventMgr.Instance.AddEventListener(EventType.ON_DIAMOND_CHANGED, e => events.Add((EventType.ON_DIAMOND_CHANGED, e)));
        }

        public void Dispose() => h.Dispose();

        static WalletData W => SaveManager.Instance.GetWalletData();

        /// <summary>
        /// Waits out the opening animation, so that clicks reach buttons at full size; the
        /// animation test instantiates the prefab itself because it needs the frames skipped here.
        /// </summary>
        View Open(string path = LifeLayer.PrefabPath)
        {
            var v = Resources.Instantiate(path, h.core.Scenes.active.root);
            h.Advance(0.7f);   // the pop-in is over
            return v;
        }

        /// <summary>
        /// The listener stores payloads as plain objects; this fails the test if the type differs
        /// and otherwise returns the typed dictionary.
        /// </summary>
        static Dictionary<int, float> Reward(object payload) => Assert.IsType<Dictionary<int, float>>(payload);

        /// <summary>What the file on disk says, as a restarted game would read it.</summary>
        WalletData Saved()
        {
            var result = SaveStore.Load(SaveManager.FullPath);
            Assert.NotNull(result.data);
            return result.data.walletData;
        }

        /// <summary>
        /// 130 diamonds less the price of 100 leaves 30. Lives go from 0 to the limit, which is
        /// LifeMgr.Max_Life: 5 normally, 8 with the gold pass value set.
        /// </summary>
        [Theory]
        [InlineData(false, 5)]
        [InlineData(true, 8)]
        public void Buying_fills_the_lives_for_100_diamonds_and_saves(bool goldPass, int limit)
        {
            if (goldPass) LifeMgr.Max_Life = LifeLimit.WithGoldPass;
            W.diamond = 130;
            W.energy = 0;
            var layer = Open();

            h.Click("LifeLayer/bg/play");

            Assert.Equal((30, limit), (W.diamond, W.energy));
            // Compares the file as well as the wallet in memory, so a purchase that was never
            // saved fails.
            Assert.Equal((30, limit), (Saved().diamond, Saved().energy));
            // The order counts: the reward event comes first, then the diamond change. In the
            // reward payload, key 10 holds the number of lives given.
            Assert.Equal(2, events.Count);
            Assert.Equal(EventType.ON_GET_REWARD, events[0].Item1);
            Assert.Equal(new Dictionary<int, float> { [10] = limit }, Reward(events[0].Item2));
            Assert.Equal(EventType.ON_DIAMOND_CHANGED, events[1].Item1);
            Assert.True(layer.destroyed);
            Assert.Contains("button", h.SoundNames());
        }

        [Fact]
        public void Without_100_diamonds_the_shop_opens_instead_and_nothing_is_spent()
        {
            h.core.Resources.RegisterPrefab("Prefabs/ShopLayer", () => new View("ShopLayer"));
            // One diamond short of the price, the closest amount that must be refused.
            W.diamond = 99;
            W.energy = 0;
            var layer = Open();

            h.Click("LifeLayer/bg/play");

            Assert.Equal((99, 0), (W.diamond, W.energy));
            Assert.Empty(events);
            Assert.True(layer.destroyed);
            Assert.NotNull(h.Find("ShopLayer"));
        }

        [Fact]
        public void A_watched_video_gives_one_life_a_moment_later()
        {
            W.energy = 0;
            W.gameLevel = 12;
            var view = Open();
            var layer = view.GetComponent<LifeLayer>();

            // Calls the two callbacks directly, in the order complete then close, so no ad has to
            // play.
            layer.onCompleteCallBack();   // the ad service reports the reward
            layer.onCloseCallBack();
            // The life must not arrive inside the callbacks, only once game time has moved on;
            // 0.03 seconds is enough.
            Assert.Equal(0, W.energy);
            h.Advance(0.03f);

            Assert.Equal(1, W.energy);
            Assert.Equal(1, Saved().energy);
            var (type, payload) = Assert.Single(events);
            Assert.Equal(EventType.ON_GET_REWARD, type);
            Assert.Equal(new Dictionary<int, float> { [10] = 1 }, Reward(payload));
            var sent = Assert.Single(AnalyticsLog.Instance.Find(AnalyticsService.Service, "video_life_success"));
            Assert.Equal(12, sent.Param("level"));
            Assert.True(view.destroyed);
        }

        [Fact]
        public void The_video_button_asks_the_ad_facade_with_the_layer_as_receiver()
        {
            var view = Open();
            h.Click("LifeLayer/bg/video");
            Assert.Same(view.GetComponent<LifeLayer>(), AdService.Instance.receiver);
            // Asking for a video leaves the layer open, since it is the receiver that the ad's
            // callbacks will reach.
            Assert.False(view.destroyed);
        }

        [Fact]
        public void Close_plays_its_sound_and_changes_nothing()
        {
            W.diamond = 500;
            var view = Open();
            h.Click("LifeLayer/bg/close");
            Assert.True(view.destroyed);
            Assert.Contains("button3", h.SoundNames());
            Assert.Equal(500, W.diamond);
            Assert.Empty(events);
        }

        [Fact]
        public void The_panel_pops_in_then_the_buy_offer_then_the_video_offer()
        {
            // Each part grows from 0 past its size to 1.1 and settles at 1. The panel peaks at 0.2
            // s, the buy offer at 0.4 s and the video offer at 0.5 s; by 0.7 s both offers are at
            // 1. The steps below add up to those moments.
            var v = Resources.Instantiate(LifeLayer.PrefabPath, h.core.Scenes.active.root);
            float Scale(string path) => v.Find(path).localScale.X;

            h.Advance(0.2f);
            Assert.Equal(1.1f, Scale("bg"), 2);
            Assert.Equal(0f, Scale("bg/play"), 2);
            Assert.Equal(0f, Scale("bg/video"), 2);
            h.Advance(0.2f);
            Assert.Equal(1f, Scale("bg"), 2);
            Assert.Equal(1.1f, Scale("bg/play"), 2);
            h.Advance(0.1f);
            Assert.Equal(1.1f, Scale("bg/video"), 2);
            h.Advance(0.2f);
            Assert.Equal(1f, Scale("bg/play"), 2);
            Assert.Equal(1f, Scale("bg/video"), 2);
        }

        [Fact]
        public void The_full_lives_view_shows_the_count_and_closes()
        {
            var view = Open(LifeFull.PrefabPath);
            // The text matches the default limit of five, as no gold pass is set here.
            Assert.Equal("5", view.Find("bg/heart/num").GetComponent<Nestwell.Engine.Widgets.Text>().text);
            h.Click("LifeFull/bg/ok");
            Assert.True(view.destroyed);
        }
    }
}
