using System;
using Nestwell.Engine;
using Raylib_cs;

namespace Nestwell.Desktop
{
    /// <summary>
    /// What happens to an error nothing else caught: it goes to game.log and the console, the
    /// window shows a short note for a few seconds, and the program ends. The save is left as it
    /// was last written.
    /// </summary>
    public static class LastResort
    {
        public const int ExitCode = 70;
        /// <summary>How long the note stays up unless a key or click closes it first.</summary>
        public const float NoteSeconds = 6f;

        static int _recorded;

        /// <summary>Errors on other threads end the process too; they are written down first.</summary>
        public static void Install()
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) Record(ex);
                Log.CloseFile();
            };
        }

        /// <summary>Writes the error once (a second report of the same crash adds nothing).</summary>
        public static void Record(Exception e)
        {
            if (System.Threading.Interlocked.Exchange(ref _recorded, 1) == 1) return;
            try { Log.Error("Nestwell stopped after an unexpected error: " + e); }
            catch (Exception) { Console.Error.WriteLine(e); }
        }

        /// <summary>The note in the window, if there is one; any key, a click or closing the window ends it.</summary>
        public static void ShowInWindow()
        {
            try
            {
                if (!Raylib.IsWindowReady()) return;
                float shown = 0;
                while (shown < NoteSeconds && !Raylib.WindowShouldClose())
                {
                    if (shown > 0.3f && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(DesktopApp.ClearColor);
                    int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                    DrawCentred("Nestwell has to close after an unexpected error.", w, h / 2 - 40, 28);
                    DrawCentred("Your progress is kept as it was last saved.", w, h / 2 + 4, 20);
                    DrawCentred("The details are in game.log in the data folder.", w, h / 2 + 34, 20);
                    Raylib.EndDrawing();
                    shown += Math.Min(Raylib.GetFrameTime(), 0.1f);
                }
            }
            catch (Exception e)
            {
                Console.Error.WriteLine("the error note could not be shown: " + e.Message);
            }
        }

        static void DrawCentred(string text, int width, int y, int size)
        {
            int tw = Raylib.MeasureText(text, size);
            Raylib.DrawText(text, (width - tw) / 2, y, size, new Color(250, 238, 220, 255));
        }
    }
}
