/*
 * Turns the argument array into a CommandLine object in one left-to-right pass, where a flag that
 * takes a value also consumes the argument after it. Text, number and size values go through small
 * checking helpers, and rules about flag combinations wait until the pass is over, so the order of
 * flags does not matter to them. Anything unusable ends parsing with a UsageException whose
 * message quotes the problem. DesktopApp.Run reads the resulting fields and supplies defaults for
 * those left null.
 */
using System;
using System.Globalization;

namespace Nestwell.Desktop
{
    /// <summary>A flag or value the program cannot use; the message says which and why.</summary>
    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    /// <summary>The desktop program's flags, parsed.</summary>
    public sealed class CommandLine
    {
        public const int DefaultScreenshotFrames = 30;

        /// <summary>
        /// Null in a nullable field means the flag was not given, which leaves the choice to the
        /// reader: DesktopApp.Run then falls back to its default folder, a clock-based seed or the
        /// default window size.
        /// </summary>
        public string? dataDir;
        public int? seed;
        public string? scene;
        public int? level;
        /// <summary>
        /// Takes effect only together with a level: DesktopApp.Run attaches the bot in the branch
        /// that starts one.
        /// </summary>
        public bool autoplay;
        public bool designer;
        public string? screenshot;
        public int frames = DefaultScreenshotFrames;
        public int? width, height;
        public string? frameLog;
        public bool help;

        /// <summary>
        /// The numbers in this text are typed by hand, not built from the constants, so a changed
        /// default has to be changed here as well.
        /// </summary>
        public const string Usage =
@"Usage: Nestwell [flags]

  --data-dir DIR        keep the player's data (preferences, log, save) in DIR
                        (default: $XDG_DATA_HOME/nestwell or ~/.local/share/nestwell)
  --seed N              seed the random source (repeatable boards)
  --scene NAME          open the named scene instead of the logo (Start, Main, Gallery, ShellTest, ...)
  --gallery             open the sprite and sound gallery (same as --scene Gallery)
  --level N             start at level N
  --autoplay            with --level: the bot plays the level in the window
  --designer            designer mode: the level editor's buttons in a level and in the settings
  --screenshot FILE     run some frames, write the last one to FILE as PNG, and exit
    --frames N          frames to run before the screenshot (default 30)
  --size WxH            open the window at W by H pixels (default 1280x720, at least 560x360)
  --frame-log FILE      write one CSV line per frame: frame,update_us,draw_us,finish_us
  --help                show this list

Keys: Escape goes back; F11 or Alt+Enter toggles fullscreen.";

        /// <summary>Reads the flags; throws <see cref="UsageException"/> for anything it cannot use.</summary>
        public static CommandLine Parse(string[] args)
        {
            var c = new CommandLine();
            // These record that a flag appeared, which the fields cannot show: an explicit
            // "--frames 30" leaves the same value as the default.
            bool framesGiven = false, galleryGiven = false, sceneGiven = false;
            for (int i = 0; i < args.Length; i++)
            {
                string flag = args[i];
                string Value()
                {
                    // Only a double dash marks the next argument as a flag, so "--seed -5" still
                    // reads -5 as its value.
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new UsageException(flag + " needs a value");
                    // Moves the loop's own index, so the value is not read again as a flag.
                    return args[++i];
                }
                switch (flag)
                {
                    case "--data-dir": c.dataDir = NotBlank(flag, Value()); break;
                    case "--seed": c.seed = Int(flag, Value(), int.MinValue); break;
                    case "--scene": c.scene = NotBlank(flag, Value()); sceneGiven = true; break;
                    case "--gallery": galleryGiven = true; break;
                    case "--level": c.level = Int(flag, Value(), 1); break;
                    case "--autoplay": c.autoplay = true; break;
                    case "--designer": c.designer = true; break;
                    case "--screenshot": c.screenshot = NotBlank(flag, Value()); break;
                    case "--frames": c.frames = Int(flag, Value(), 1); framesGiven = true; break;
                    case "--size": (c.width, c.height) = Size(Value()); break;
                    case "--frame-log": c.frameLog = NotBlank(flag, Value()); break;
                    // Parsing goes on after this, so a bad flag later on the line still throws.
                    case "--help": case "-h": c.help = true; break;
                    default:
                        throw new UsageException(flag.StartsWith("-", StringComparison.Ordinal) ? "unknown flag " + flag : "unexpected argument \"" + flag + "\"");
                }
            }
            // "--gallery --scene Gallery" passes because both name the same scene; the comparison
            // is case-sensitive.
            if (galleryGiven && sceneGiven && c.scene != "Gallery") throw new UsageException("--gallery and --scene " + c.scene + " ask for two different scenes");
            if (galleryGiven) c.scene = "Gallery";
            if (framesGiven && c.screenshot == null) throw new UsageException("--frames only goes with --screenshot");
            return c;
        }

        /// <summary>
        /// Catches an empty or all-space argument, which counts as present in Value; the text is
        /// returned untrimmed.
        /// </summary>
        static string NotBlank(string flag, string v)
        {
            if (string.IsNullOrWhiteSpace(v)) throw new UsageException(flag + " needs a value");
            return v;
        }

        static int Int(string flag, string v, int min)
        {
            // Accepts digits with an optional leading sign, without spaces or separators; a number
            // too large for an int fails here too, with the same message.
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                throw new UsageException(flag + " needs a whole number, not \"" + v + "\"");
            if (n < min) throw new UsageException(flag + " must be at least " + min + ", not " + n);
            return n;
        }

        /// <summary>Window sizes the program accepts: big enough to show anything, small enough for any texture.</summary>
        public const int MinSide = 64, MaxSide = 8192;

        static (int, int) Size(string v)
        {
            // "1280x720" gives two parts; "1280" gives one and "1x2x3" three, and both are
            // refused. NumberStyles.None admits digits only, so signs and spaces fail as well.
            var parts = v.Split('x', 'X');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                throw new UsageException("--size needs WIDTHxHEIGHT in pixels, such as 1280x720, not \"" + v + "\"");
            // Both bounds are inclusive. DesktopApp.Run afterwards raises a side below its own
            // window minimum, so 64x64 parses but opens at 560x360.
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                throw new UsageException("--size must be between " + MinSide + " and " + MaxSide + " pixels on each side, not " + v);
            return (w, h);
        }
    }
}
