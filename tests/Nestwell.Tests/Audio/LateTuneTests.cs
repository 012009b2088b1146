/*
 * Holds a scene's tune back and checks what the player hears before, when and after it arrives.
 * The constructor swaps the tune source for a task the tests settle by hand, enters the logo scene
 * and steps three frames. Each test then completes or faults that task, steps the game and reads
 * the looping sounds the harness recorded. xUnit builds a new instance for each test, so the
 * harness and the pending task are not shared between them.
 */
using System;
using System.Linq;
using System.Threading.Tasks;
using Nestwell.Engine;
using Nestwell.Engine.Testing;
using Nestwell.Game;
using Xunit;

namespace Nestwell.Tests.Audio
{
    /// <summary>
    /// The window makes tunes on worker threads: a scene opens silent and its tune starts in the
    /// frame it is ready, as the scene would have started it.
    /// </summary>
    public sealed class LateTuneTests : IDisposable
    {
        readonly Harness h = GameHarness.Boot(dataDir: null);
        readonly TaskCompletionSource<AudioClip> _render = new TaskCompletionSource<AudioClip>();
        string _asked;

        /// <summary>
        /// The source must be in place before the scene is entered, because entering the scene is
        /// what asks for its tune.
        /// </summary>
        public LateTuneTests()
        {
            // Only the logo's tune is ever made here; any other scene keeps waiting.
            SettingMusic.tuneSource = scene => { _asked ??= scene; return scene == LogoScene.SceneName ? _render.Task : new TaskCompletionSource<AudioClip>().Task; };
            GameBoot.Enter(h.core, LogoScene.SceneName);
            h.Step(3);
        }

        public void Dispose() => h.Dispose();

        static readonly AudioClip Tune = new AudioClip("music_fixture", new float[4410], 44100);

        /// <summary>
        /// The loop flag tells music from effects.
        /// </summary>
        PlayedSound[] Music => h.Sounds.Where(s => s.loop).ToArray();

        [Fact]
        public void A_scene_opens_silent_and_its_tune_loops_from_the_frame_it_is_ready()
        {
            Assert.Equal(LogoScene.SceneName, _asked);
            Assert.Empty(Music);
            Assert.True(SettingMusic.current.waitingForTune);
            h.Step(10);
            // Taken just before the task completes, so a start time at or after it shows the tune
            // did not begin early.
            double ready = h.Time;
            _render.SetResult(Tune);
            h.Step();
            var played = Assert.Single(Music);
            Assert.Equal("music_fixture", played.name);
            Assert.True(played.time >= ready);
            Assert.True(SettingMusic.current.source.isPlaying);
            Assert.False(SettingMusic.current.waitingForTune);
        }

        [Fact]
        public void Music_switched_off_while_the_tune_is_made_stays_off_until_switched_on()
        {
            AudioManger.getInstance().SetMusic(false);
            _render.SetResult(Tune);
            h.Step(5);
            Assert.Empty(Music);
            // The tune arrived while music was off, so this also shows it was kept for later.
            AudioManger.getInstance().SetMusic(true);
            h.Step();
            Assert.Single(Music);
        }

        [Fact]
        public void A_tune_that_cannot_be_made_leaves_the_scene_silent_with_one_error()
        {
            _render.SetException(new InvalidOperationException("out of memory"));
            // Five frames with one logged error: the failure is not reported again each frame.
            h.Step(5);
            Assert.Empty(Music);
            Assert.Single(h.LogLines, l => l.level == LogLevel.Error && l.text.Contains("tune of logo", StringComparison.Ordinal));
            Assert.Equal(LogoScene.SceneName, h.core.Scenes.active.name);
        }

        [Fact]
        public void A_scene_left_before_its_tune_is_ready_never_plays_it()
        {
            h.core.Scenes.LoadScene(GalleryScene.SceneName);
            h.Step();
            // Counted after the scene change, so only sounds recorded from here on are checked.
            int before = Music.Length;
            _render.SetResult(Tune);
            h.Step(5);
            Assert.DoesNotContain(Music.Skip(before), s => s.name == "music_fixture");
        }
    }
}
