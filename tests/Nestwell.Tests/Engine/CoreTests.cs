/*
 * Tests the engine's core: component lifecycle, timers, the view tree, pointer hits, preferences,
 * scenes and random numbers. Most tests run on a Harness, whose game time moves only when the test
 * calls Step, Advance, Tick or a fast-forward, so due times can be checked closely. xUnit makes a
 * new class instance for each test, so a harness or folder held in a field is fresh each time and
 * Dispose cleans it up. Tests that need a scene register and load one first, because the views
 * hang below the active scene's root.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Engine.Widgets;
using Xunit;

namespace Nestwell.Tests.Engine
{
    public class LifecycleTests : IDisposable
    {
        readonly Harness h = new Harness();
        public void Dispose() => h.Dispose();

        /// <summary>
        /// Notes each lifecycle callback in the order it arrives, so a test can compare the whole
        /// sequence, including calls that must not happen.
        /// </summary>
        sealed class Probe : Behaviour
        {
            public readonly List<string> calls = new List<string>();
            protected override void Awake() => calls.Add("Awake");
            protected override void OnEnable() => calls.Add("OnEnable");
            protected override void Start() => calls.Add("Start");
            protected override void Update() => calls.Add("Update");
            protected override void OnDisable() => calls.Add("OnDisable");
            protected override void OnDestroy() => calls.Add("OnDestroy");
        }

        /// <summary>
        /// Looked up at each use, so it follows the active scene. A scene must be loaded first.
        /// </summary>
        View Root => h.core.Scenes.active.root;

        /// <summary>
        /// The builder adds nothing, so the test's own views are the only ones it puts into the
        /// scene.
        /// </summary>
        void OpenEmptyScene()
        {
            h.core.Scenes.Register("empty", s => { });
            h.core.Scenes.LoadScene("empty");
        }

        [Fact]
        public void Awake_at_once_start_before_first_update_destroy_last()
        {
            OpenEmptyScene();
            var v = new View("v", Root);
            var p = v.AddComponent<Probe>();
            // Awake and OnEnable run inside AddComponent, before any frame has been stepped. Start
            // waits for the first frame.
            Assert.Equal(new[] { "Awake", "OnEnable" }, p.calls);
            h.Step(2);
            // Destroy runs OnDisable and OnDestroy at once, since the list is compared without
            // another step.
            v.Destroy();
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, p.calls);
        }

        [Fact]
        public void Inactive_view_wakes_when_first_activated_and_skips_updates_while_hidden()
        {
            OpenEmptyScene();
            var parent = new View("parent", Root);
            parent.SetActive(false);
            // The child's own flag is active, but its hidden parent holds back even Awake. The
            // first activation then gives Awake and OnEnable, the next frame Start and Update, and
            // the last hidden frame adds nothing after OnDisable.
            var p = new View("child", parent).AddComponent<Probe>();
            h.Step();
            Assert.Empty(p.calls);
            parent.SetActive(true);
            h.Step();
            parent.SetActive(false);
            h.Step();
            Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable" }, p.calls);
        }

        sealed class Timed : Behaviour
        {
            public readonly List<(string, double)> log = new List<(string, double)>();
            /// <summary>
            /// Logs the game time at each resume, so a test can tell the timed wait from the
            /// one-frame wait that follows it.
            /// </summary>
            public IEnumerator Routine()
            {
                log.Add(("begin", Time.timeAsDouble));
                yield return new WaitForSeconds(0.5f);
                log.Add(("after wait", Time.timeAsDouble));
                yield return null;
                log.Add(("next frame", Time.timeAsDouble));
            }
        }

        [Fact]
        public void Timers_and_routines_run_on_game_time_and_stop_with_their_view()
        {
            OpenEmptyScene();
            var v = new View("v", Root);
            var t = v.AddComponent<Timed>();
            int repeats = 0; bool once = false;
            // Due at 0.25 s, so it is still pending after the first 0.2 s and done after 0.3 s.
            t.Invoke(() => once = true, 0.25f);
            t.InvokeRepeating(() => repeats++, 0.1f, 0.1f);
            t.StartCoroutine(t.Routine());
            h.Advance(0.2f);
            Assert.False(once);
            h.Advance(0.1f);
            Assert.True(once);
            h.Advance(0.3f);
            Assert.Equal("after wait", t.log[1].Item1);
            // The routine resumes on a frame, not at the exact due time. One and a half frames of
            // 1/60 s are allowed, which makes 0.525 s the latest time.
            Assert.InRange(t.log[1].Item2, 0.5, 0.5 + 1.5 / 60);
            int before = repeats;
            // After 0.6 s the calls due at 0.1 to 0.5 s have run. The one due at 0.6 s sits on the
            // edge, where rounding decides, so both 5 and 6 are accepted.
            Assert.InRange(before, 5, 6);
            // Destroying the view has to cancel its repeating timer. Otherwise the next second
            // would add about ten more calls.
            v.Destroy();
            h.Advance(1f);
            Assert.Equal(before, repeats);
        }

        [Fact]
        public void Time_scale_speeds_up_timers_but_not_unscaled_time()
        {
            OpenEmptyScene();
            var t = new View("v", Root).AddComponent<Timed>();
            bool fired = false;
            t.Invoke(() => fired = true, 1f);
            h.core.Clock.timeScale = 2f;
            // 31 ticks of 1/60 s make about 0.517 s unscaled and, at scale 2, about 1.033 s of
            // game time. That is just past the 1 s timer, while the unscaled clock stays inside
            // the range checked below.
            for (int i = 0; i < 31; i++) h.core.Tick(1f / 60);
            Assert.True(fired);
            Assert.InRange(h.core.Clock.unscaledTime, 0.5, 0.52);
        }

        [Fact]
        public void Fast_forward_reaches_the_same_timer_results_as_stepping()
        {
            // Plays the same timers on a separate harness each time, so the two runs share no
            // clock. The times are rounded to three decimals to drop float noise.
            List<double> Run(bool fast)
            {
                using var g = new Harness();
                g.core.Scenes.Register("empty", s => { });
                g.core.Scenes.LoadScene("empty");
                var t = new View("v", g.core.Scenes.active.root).AddComponent<Timed>();
                var fired = new List<double>();
                // The first timer starts another from inside its callback: 1.0 s plus 0.5 s gives
                // 1.5 s. The separate 1.2 s timer has to fire between the two.
                t.Invoke(() => { fired.Add(Math.Round(Time.timeAsDouble, 3)); t.Invoke(() => fired.Add(Math.Round(Time.timeAsDouble, 3)), 0.5f); }, 1f);
                t.Invoke(() => fired.Add(Math.Round(Time.timeAsDouble, 3)), 1.2f);
                if (fast) g.FastForwardUntil(() => fired.Count == 3, 10);
                else g.Advance(3f);
                return fired;
            }
            var stepped = Run(false);
            var fast = Run(true);
            Assert.Equal(3, fast.Count);
            // Fast-forward runs each callback at its due time, so the values match exactly and do
            // not land on frame borders.
            Assert.Equal(new[] { 1.0, 1.2, 1.5 }, fast);
            Assert.Equal(stepped.Count, fast.Count);
            // Stepping by frames may be late by up to one frame but never early. The extra one
            // percent leaves room for rounding.
            for (int i = 0; i < fast.Count; i++) Assert.InRange(stepped[i], fast[i], fast[i] + 1.01 / 60);
        }
    }

    public class TimedEventOrderTests
    {
        /// <summary>
        /// Has no behaviour of its own. It only gives the timers a component to belong to.
        /// </summary>
        sealed class Owner : Behaviour { }

        /// <summary>A timer at 0.51 s, a tween callback at 0.50 s that starts a 0.1 s timer, and
        /// a timer at 0.605 s: played by frames, in one long frame, or fast-forwarded, they run in
        /// time order and the timer made in the callback counts from 0.50 s.</summary>
        static List<string> Run(Action<Harness> play)
        {
            using var h = new Harness();
            h.core.Scenes.Register("t", s => { });
            h.core.Scenes.LoadScene("t");
            var owner = new View("o", h.core.Scenes.active.root).AddComponent<Owner>();
            var order = new List<string>();
            owner.Invoke(() => order.Add("timer 0.51"), 0.51f);
            owner.Invoke(() => order.Add("timer 0.605"), 0.605f);
            // Registered after both timers although it is due first, so running callbacks in the
            // order they were added would fail.
            Nestwell.Engine.Tweens.Tween.DelayedCall(0.5f, () =>
            {
                order.Add("tween 0.50");
                // Reads the time inside the timer: 0.50 plus 0.1 gives 0.6. Were the delay counted
                // from the end of a long frame, the text would show a later time and the entry
                // would fall behind the timer at 0.605 s.
                owner.Invoke(() => order.Add("timer from tween " + Math.Round(Time.timeAsDouble, 3).ToString(CultureInfo.InvariantCulture)), 0.1f);
            });
            play(h);
            return order;
        }

        [Fact]
        public void Timers_and_tween_callbacks_run_in_time_order_however_the_frames_fall()
        {
            var expected = new[] { "tween 0.50", "timer 0.51", "timer from tween 0.6", "timer 0.605" };
            Assert.Equal(expected, Run(h => h.Advance(1f)));
            // After one normal frame, a single tick of a whole second covers all four events,
            // including the timer that is created during that tick.
            Assert.Equal(expected, Run(h => { h.Step(); h.core.Tick(1f); }));
            Assert.Equal(expected, Run(h => h.FastForward(1f)));
        }
    }

    /// <summary>
    /// Checks the arithmetic between local and world positions, the anchoring of children and the
    /// rules for moving a view to another parent. These views are made without loading a scene.
    /// </summary>
    public class ViewTreeTests : IDisposable
    {
        readonly Harness h = new Harness();
        public void Dispose() => h.Dispose();

        [Fact]
        public void World_position_follows_parents_and_can_be_set_back()
        {
            var a = new View("a") { localPosition = new Vector3(100, 50, 0), localScale = new Vector3(2, 2, 1) };
            var b = new View("b", a) { localPosition = new Vector3(10, 0, 0) };
            // The parent's scale applies to the child's offset: 100 + 2 * 10 = 120.
            Assert.Equal(new Vector3(120, 50, 0), b.position);
            // A quarter turn swings the scaled offset of 20 from X to Y, so the child lands at 100
            // and 50 + 20 = 70.
            a.localRotation = 90;
            Assert.Equal(100, b.position.X, 3);
            Assert.Equal(70, b.position.Y, 3);
            // Setting a world position has to undo the parent's move, turn and scale. Reading zero
            // back shows that the setter and getter are inverses.
            b.position = new Vector3(0, 0, 0);
            Assert.Equal(0, b.position.X, 3);
            Assert.Equal(0, b.position.Y, 3);
        }

        [Fact]
        public void Anchors_place_a_child_against_the_parent_edges()
        {
            var p = new View("p") { size = new Vector2(400, 200) };
            var c = new View("c", p) { anchor = new Vector2(1, 1), localPosition = new Vector3(-10, -10, 0) };
            // Positions count from the parent's centre, so the top right corner of 400 by 200 is
            // at (200, 100), and the offset of -10 gives (190, 90).
            Assert.Equal(new Vector3(190, 90, 0), c.position);
            // With stretch on, size is added to the parent's size: 400 - 20 and 200 - 20.
            var s = new View("s", p) { stretch = true, size = new Vector2(-20, -20) };
            Assert.Equal(new Vector2(380, 180), s.rectSize);
        }

        [Fact]
        public void Find_walks_names_and_reparenting_keeps_world_position_when_asked()
        {
            var root = new View("root");
            var bg = new View("bg", root) { localPosition = new Vector3(5, 5, 0) };
            var play = new View("play", bg) { localPosition = new Vector3(1, 2, 0) };
            Assert.Same(play, root.Find("bg/play"));
            Assert.Null(root.Find("bg/missing"));
            var other = new View("other", root) { localPosition = new Vector3(-100, 0, 0) };
            // The view sits at (5 + 1, 5 + 2) = (6, 7) in the world. Under a parent at -100 its
            // local position has to be rewritten for that to hold.
            play.SetParent(other, keepWorld: true);
            Assert.Equal(new Vector3(6, 7, 0), play.position);
            // By now play is a child of other, so this call would close a loop in the tree and
            // must throw.
            Assert.Throws<InvalidOperationException>(() => other.SetParent(play));
        }
    }

    /// <summary>
    /// Checks which view receives a click when several lie under the pointer. Each test counts
    /// clicks per view, so a click that goes to the wrong view shows up as well as one that is
    /// lost.
    /// </summary>
    public class HitTestTests : IDisposable
    {
        readonly Harness h = new Harness();
        public void Dispose() => h.Dispose();

        sealed class Clicks : Behaviour, IPointerClickHandler
        {
            public int count;
            public void OnPointerClick(PointerEventData e) => count++;
        }

        /// <summary>
        /// Loads a scene with nothing in it and returns its root, so the boxes a test adds are the
        /// only things to hit there.
        /// </summary>
        View Scene()
        {
            h.core.Scenes.Register("t", s => { });
            return h.core.Scenes.LoadScene("t").root;
        }

        /// <summary>
        /// Makes a clickable box centred on pos. The Image gives the pointer something to hit and
        /// Clicks counts what arrives. Boxes added later to the same parent lie on top.
        /// </summary>
        static (View, Clicks) Box(View parent, string name, Vector2 pos, Vector2 size)
        {
            var v = new View(name, parent) { localPosition = new Vector3(pos, 0), size = size };
            v.AddComponent<Image>();
            return (v, v.AddComponent<Clicks>());
        }

        [Fact]
        public void The_later_sibling_on_top_gets_the_click_and_sibling_order_can_change_it()
        {
            var root = Scene();
            var (a, ca) = Box(root, "a", Vector2.Zero, new Vector2(100, 100));
            // In X, a spans -50 to 50 and b spans -30 to 70. A click at 10 is inside both, so
            // sibling order decides, while -45 is only inside a.
            var (b, cb) = Box(root, "b", new Vector2(20, 0), new Vector2(100, 100));
            h.ClickAt(new Vector2(10, 0));
            Assert.Equal((0, 1), (ca.count, cb.count));
            b.SetAsFirstSibling();
            h.ClickAt(new Vector2(10, 0));
            Assert.Equal((1, 1), (ca.count, cb.count));
            h.ClickAt(new Vector2(-45, 0)); // only a is here
            Assert.Equal((2, 1), (ca.count, cb.count));
        }

        [Theory]
        [InlineData("raycastOff")]
        [InlineData("inactive")]
        [InlineData("groupBlocksOff")]
        [InlineData("alphaBelowThreshold")]
        [InlineData("inHole")]
        public void A_top_view_that_does_not_take_the_ray_lets_it_through(string why)
        {
            // Both boxes cover the same area, so the top one would take the click if the case
            // under test did not let it through.
            var root = Scene();
            var (under, cu) = Box(root, "under", Vector2.Zero, new Vector2(200, 200));
            var (top, ct) = Box(root, "top", Vector2.Zero, new Vector2(200, 200));
            var img = top.GetComponent<Image>();
            switch (why)
            {
                case "raycastOff": img.raycastTarget = false; break;
                case "inactive": top.SetActive(false); break;
                case "groupBlocksOff": top.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
                case "alphaBelowThreshold":
                    // The left half of the sprite is fully clear. The click at -50 on a box 200
                    // wide falls a quarter of the way across, where the alpha of 0 is below the
                    // threshold of 0.5.
                    img.sprite = new Sprite("test/half", 200, 200, null) { alphaSampler = (u, v) => u < 0.5f ? 0f : 1f };
                    img.alphaHitTestMinimumThreshold = 0.5f;
                    break;
                case "inHole":
                    // The image is switched off so that GuideHole alone decides whether the ray is
                    // stopped. The hole is set at the point that is clicked.
                    img.raycastTarget = false;
                    var cover = top.AddComponent<GuideHole>();
                    cover.SetHole(new Vector2(-50, 0), new Vector2(60, 60));
                    break;
            }
            h.ClickAt(new Vector2(-50, 0));
            Assert.Equal((1, 0), (cu.count, ct.count));
        }

        [Fact]
        public void A_mask_clips_hits_on_its_children_and_the_persistent_layer_is_on_top()
        {
            var root = Scene();
            var clip = new View("clip", root) { size = new Vector2(100, 100) };
            clip.AddComponent<RectMask>();
            var (inside, ci) = Box(clip, "wide", Vector2.Zero, new Vector2(400, 100));
            // The child reaches out to 200, but the mask ends at 50. A click at 150 is inside the
            // child and outside the mask, so it must not count.
            h.ClickAt(new Vector2(150, 0));
            Assert.Equal(0, ci.count);
            h.ClickAt(new Vector2(0, 0));
            Assert.Equal(1, ci.count);
            // Lies over the same point as the scene's box but under the persistent root. It has to
            // take the click, so the count below stays at 1.
            var (over, co) = Box(h.core.Scenes.persistent.root, "overlay", Vector2.Zero, new Vector2(50, 50));
            h.ClickAt(new Vector2(0, 0));
            Assert.Equal((1, 1), (ci.count, co.count));
        }

        [Fact]
        public void A_drag_past_the_threshold_is_no_click()
        {
            var root = Scene();
            var (v, c) = Box(root, "b", Vector2.Zero, new Vector2(300, 300));
            var scroll = v.AddComponent<ScrollRect>();
            // A move of 40 turns the press into a drag, so the release is no click. The move of 5
            // further down stays under the threshold and still counts as one.
            h.Drag("b", new Vector2(40, 0));
            Assert.Equal(0, c.count);
            h.Drag("b", new Vector2(5, 0));
            Assert.Equal(1, c.count);
        }
    }

    /// <summary>
    /// Works on files in a folder of its own, named with a new GUID so that tests running side by
    /// side do not meet. A second store opened on the same path plays the part of a restarted game.
    /// </summary>
    public class PreferenceStoreTests : IDisposable
    {
        readonly string dir = Path.Combine(Path.GetTempPath(), "nestwell-prefs-" + Guid.NewGuid().ToString("N"));
        string PrefsFile => Path.Combine(dir, "prefs.json");
        public PreferenceStoreTests() { Directory.CreateDirectory(dir); Log.echoToConsole = false; }
        /// <summary>
        /// A folder that cannot be deleted is left behind, so that cleanup does not fail a test
        /// that passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

        [Fact]
        public void Values_of_each_type_survive_a_restart_and_a_key_changes_type_cleanly()
        {
            var a = new PreferenceStore(PrefsFile);
            a.SetInt("is_sound", 0);
            a.SetFloat("volume", 0.25f);
            a.SetString("PlayerName", "Grace \"G\" 😊");
            a.SetInt("mixed", 3);
            // Storing text under a key that held a number must drop the number. GetInt therefore
            // returns its default of 7 below, not the old 3.
            a.SetString("mixed", "now text");
            // No explicit save comes before this, so each setter must already have written the
            // file.
            var b = new PreferenceStore(PrefsFile);
            // The default differs from the stored 0, so a lost value would show.
            Assert.Equal(0, b.GetInt("is_sound", 1));
            Assert.Equal(0.25f, b.GetFloat("volume"));
            Assert.Equal("Grace \"G\" 😊", b.GetString("PlayerName"));
            Assert.Equal("now text", b.GetString("mixed"));
            Assert.Equal(7, b.GetInt("mixed", 7));
            Assert.Equal(1, b.GetInt("absent", 1));
            b.DeleteKey("is_sound");
            Assert.False(new PreferenceStore(PrefsFile).HasKey("is_sound"));
        }

        /// <summary>
        /// The cases are an empty file, JSON cut off in the middle, plain text, and valid JSON
        /// whose root is an array instead of an object.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("{\"ints\": {\"a\": 1")]
        [InlineData("not json at all")]
        [InlineData("[1,2,3]")]
        public void A_broken_file_is_kept_aside_and_the_backup_is_read(string garbage)
        {
            // Two writes are needed, because each save keeps the previous state as the backup.
            // Recovery therefore goes back one step, to 12 and not 13.
            var a = new PreferenceStore(PrefsFile);
            a.SetInt("level", 12);
            a.SetInt("level", 13); // the backup now holds 12
            File.WriteAllText(PrefsFile, garbage);
            var b = new PreferenceStore(PrefsFile);
            Assert.Equal(12, b.GetInt("level"));
            // The damaged file is moved to a new name instead of being overwritten, and only once.
            Assert.Single(Directory.GetFiles(dir, "prefs.json.broken-*"));
        }
    }

    public class SceneTests : IDisposable
    {
        readonly Harness h = new Harness();
        public void Dispose() => h.Dispose();

        [Fact]
        public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
        {
            int built = 0;
            // The builder runs when a scene is activated, so what it adds or counts shows when
            // that happens.
            h.core.Scenes.Register("A", s => _ = new View("a", s.root));
            h.core.Scenes.Register("B", s => { built++; _ = new View("b", s.root); });
            h.core.Scenes.LoadScene("A");
            var keep = new View("keeper");
            // Keeps this view alive when the change from A to B clears the old scene.
            h.core.Scenes.DontDestroyOnLoad(keep);
            var op = h.core.Scenes.LoadSceneAsync("B");
            // While activation is withheld, loading stops at 0.9 however many frames pass. B is
            // not built and A stays active.
            op.allowSceneActivation = false;
            h.Step(20);
            Assert.Equal(0.9f, op.progress, 3);
            Assert.False(op.isDone);
            Assert.Equal(0, built);
            Assert.Equal("A", h.core.Scenes.active.name);
            op.allowSceneActivation = true;
            // One frame is enough to build and activate B once the flag is set.
            h.Step();
            Assert.True(op.isDone);
            Assert.Equal(1, built);
            Assert.Equal("B", h.core.Scenes.active.name);
            Assert.False(keep.destroyed);
            Assert.NotNull(h.Find("b"));
        }

        [Fact]
        public void A_scene_is_announced_before_it_is_built_and_a_background_load_frames_ahead()
        {
            var events = new System.Collections.Generic.List<string>();
            h.core.Scenes.sceneRequested += n => events.Add("requested " + n);
            h.core.Scenes.sceneLoaded += s => events.Add("loaded " + s.name);
            h.core.Scenes.Register("A", s => events.Add("built A"));
            h.core.Scenes.Register("B", s => events.Add("built B"));
            h.core.Scenes.LoadScene("A");
            Assert.Equal(new[] { "requested A", "built A", "loaded A" }, events);
            events.Clear();
            h.core.Scenes.LoadSceneAsync("B");
            // A background load is announced at the call, before any frame runs, and again just
            // before the scene is built. Listeners therefore have to cope with two requests for
            // one load.
            Assert.Equal(new[] { "requested B" }, events);
            h.Step(20);
            Assert.Equal(new[] { "requested B", "requested B", "built B", "loaded B" }, events);
            events.Clear();
            // An unknown name must not raise a request event, since no scene would follow it.
            h.core.Scenes.LoadSceneAsync("Nowhere");
            h.core.Scenes.LoadScene("Nowhere");
            Assert.Empty(events);
        }

        [Fact]
        public void Unknown_scene_and_missing_resources_log_once_and_give_nothing()
        {
            Assert.Null(h.core.Scenes.LoadScene("Nowhere"));
            Assert.Null(h.core.Resources.LoadText("maps/map999999"));
            // A path that climbs out with ".." gives null, just as a missing file does.
            Assert.Null(h.core.Resources.LoadText("../../etc/passwd"));
            Assert.Null(h.core.Resources.Instantiate("Prefabs/Nothing", null));
            var s1 = h.core.Resources.LoadSprite("no/such/sprite");
            var s2 = h.core.Resources.LoadSprite("no/such/sprite");
            // A missing sprite comes back as an object marked missing, not as null, unlike the
            // text and prefab loads above.
            Assert.True(s1.missing);
            int lines = 0;
            foreach (var l in h.LogLines) if (l.text.Contains("no/such/sprite")) lines++;
            // The second request for the same name must not log again, or a sprite asked for
            // repeatedly would flood the log.
            Assert.Equal(1, lines);
            Assert.True(Log.Contains("scene not found: Nowhere"));
        }
    }

    public class RandomSourceTests
    {
        [Fact]
        public void Range_is_half_open_and_seeded_sources_repeat()
        {
            // Two sources with the same seed are drawn in step, so each pair of values must agree.
            var a = new RandomSource(42); var b = new RandomSource(42);
            var seen = new HashSet<int>();
            for (int i = 0; i < 2000; i++)
            {
                int x = a.Range(0, 6);
                Assert.Equal(x, b.Range(0, 6));
                seen.Add(x);
            }
            // 2000 draws are enough for all six values to turn up. The set also proves that the
            // upper bound 6 is never returned.
            Assert.Equal(new HashSet<int> { 0, 1, 2, 3, 4, 5 }, seen);
            // An empty range gives its lower bound and does not throw.
            Assert.Equal(3, a.Range(3, 3));
        }
    }
}
