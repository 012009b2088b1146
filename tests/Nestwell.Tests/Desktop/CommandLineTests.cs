/*
 * Pins down how CommandLine.Parse turns an argument array into settings and which arrays it
 * refuses. Each case makes its own call and shares no state with the others. Accepted input is
 * judged by the fields of the returned object. Refused input has to throw UsageException with a
 * message holding a given fragment, so rewording a message can break a case here.
 */
using Nestwell.Desktop;
using Xunit;

namespace Nestwell.Tests.Desktop
{
    public class CommandLineTests
    {
        [Fact]
        public void NoFlagsMeansDefaults()
        {
            // Null marks a flag that was not given; frames differs in that it holds 30 from the
            // start.
            var c = CommandLine.Parse(new string[0]);
            Assert.Null(c.dataDir); Assert.Null(c.seed); Assert.Null(c.scene); Assert.Null(c.level);
            Assert.Null(c.screenshot); Assert.Equal(30, c.frames); Assert.Null(c.width); Assert.Null(c.frameLog); Assert.False(c.help);
        }

        [Fact]
        public void EveryFlagIsRead()
        {
            // A value may begin with a single dash, so -42 is read as the seed, while a following
            // --gallery counts as a missing value.
            var c = CommandLine.Parse(new[]
            {
                "--data-dir", "/tmp/d", "--seed", "-42", "--scene", "ShellTest", "--level", "12",
                "--screenshot", "out.png", "--frames", "5", "--size", "800x600", "--frame-log", "f.csv",
            });
            Assert.Equal("/tmp/d", c.dataDir);
            Assert.Equal(-42, c.seed);
            Assert.Equal("ShellTest", c.scene);
            Assert.Equal(12, c.level);
            Assert.Equal("out.png", c.screenshot);
            Assert.Equal(5, c.frames);
            Assert.Equal(800, c.width); Assert.Equal(600, c.height);
            Assert.Equal("f.csv", c.frameLog);
        }

        /// <summary>
        /// --gallery stands for the scene "Gallery", so naming that scene as well is no conflict.
        /// Of two --scene flags the later wins.
        /// </summary>
        [Theory]
        [InlineData(new[] { "--gallery" }, "Gallery")]
        [InlineData(new[] { "--gallery", "--scene", "Gallery" }, "Gallery")]
        [InlineData(new[] { "--scene", "A", "--scene", "B" }, "B")]
        public void SceneChoice(string[] args, string scene) => Assert.Equal(scene, CommandLine.Parse(args).scene);

        [Fact]
        public void HelpIsRecognised() => Assert.True(CommandLine.Parse(new[] { "--help" }).help);

        /// <summary>
        /// 99999999999 is past the int range and gets the same message as abc. The --frames 0 row
        /// carries --screenshot so that the range rule is what refuses it, not the pairing rule.
        /// </summary>
        [Theory]
        [InlineData(new[] { "--bogus" }, "unknown flag --bogus")]
        [InlineData(new[] { "stray" }, "unexpected argument")]
        [InlineData(new[] { "--seed" }, "--seed needs a value")]
        [InlineData(new[] { "--seed", "--gallery" }, "--seed needs a value")]
        [InlineData(new[] { "--seed", "abc" }, "whole number")]
        [InlineData(new[] { "--seed", "99999999999" }, "whole number")]
        [InlineData(new[] { "--level", "0" }, "at least 1")]
        [InlineData(new[] { "--screenshot", "a.png", "--frames", "0" }, "at least 1")]
        [InlineData(new[] { "--frames", "10" }, "--frames only goes with --screenshot")]
        [InlineData(new[] { "--size", "800" }, "WIDTHxHEIGHT")]
        [InlineData(new[] { "--size", "800x-600" }, "WIDTHxHEIGHT")]
        [InlineData(new[] { "--size", "10x10" }, "between")]
        [InlineData(new[] { "--size", "99999x600" }, "between")]
        [InlineData(new[] { "--gallery", "--scene", "Main" }, "two different scenes")]
        [InlineData(new[] { "--data-dir", " " }, "needs a value")]
        public void BadInputIsRefusedWithAReason(string[] args, string reason)
        {
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
            Assert.Contains(reason, e.Message);
        }
    }
}
