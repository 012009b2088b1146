/*
 * Polls the window and passes what changed to the engine's input and keyboard objects: pointer
 * first, then mapped keys, then typed text. A fullscreen request, from F11 or Alt+Enter, is
 * returned to the caller instead of acted on here. Between frames it remembers just the last
 * pointer position.
 */
using System.Numerics;
using Nestwell.Engine;
using Raylib_cs;

namespace Nestwell.Desktop
{
    /// <summary>Mouse and keyboard from the window into the engine, once a frame before the tick.</summary>
    sealed class InputFeed
    {
        readonly EngineCore _core;
        /// <summary>
        /// NaN equals nothing, itself included, so the first Feed sends a PointerMove wherever the
        /// mouse is.
        /// </summary>
        Vector2 _lastMouse = new Vector2(float.NaN);

        /// <summary>
        /// Both Enter keys share one name, so the engine gets the same press from either; repeats
        /// lets a held key press again.
        /// </summary>
        static readonly (KeyboardKey key, string name, bool repeats)[] KeyMap =
        {
            (KeyboardKey.Escape, Keys.Escape, false),
            (KeyboardKey.Enter, Keys.Enter, false),
            (KeyboardKey.KpEnter, Keys.Enter, false),
            (KeyboardKey.Backspace, Keys.Backspace, true),
            (KeyboardKey.Delete, Keys.Delete, true),
            (KeyboardKey.Left, Keys.Left, true),
            (KeyboardKey.Right, Keys.Right, true),
            (KeyboardKey.Up, Keys.Up, true),
            (KeyboardKey.Down, Keys.Down, true),
            (KeyboardKey.Tab, Keys.Tab, false),
            (KeyboardKey.Home, Keys.Home, false),
            (KeyboardKey.End, Keys.End, false),
        };

        public InputFeed(EngineCore core) { _core = core; }

        /// <summary>Feeds this frame's input. Returns true when the player asked to toggle fullscreen.</summary>
        public bool Feed()
        {
            bool toggleFullscreen = Raylib.IsKeyPressed(KeyboardKey.F11);
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

            var mouse = _core.ScreenToCanvas(Raylib.GetMousePosition());
            var input = _core.Input;
            // The move goes out before down and up, so a click finds the pointer already in place.
            if (mouse != _lastMouse) { input.PointerMove(mouse); _lastMouse = mouse; }
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(mouse);
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) input.Wheel(mouse, wheel);

            var kb = _core.Keyboard;
            foreach (var (key, name, repeats) in KeyMap)
            {
                bool pressed = Raylib.IsKeyPressed(key) || (repeats && Raylib.IsKeyPressedRepeat(key));
                if (pressed)
                {
                    // Alt+Enter is the fullscreen switch, not an Enter for the game.
                    if (alt && (key == KeyboardKey.Enter || key == KeyboardKey.KpEnter)) { toggleFullscreen = true; continue; }
                    kb.Press(name);
                }
                if (Raylib.IsKeyReleased(key)) kb.Release(name);
            }
            // Reads the queue until it gives 0, so several characters typed within one frame all
            // arrive. Control codes below 32 and 127 are dropped; surrogates and values above
            // 0x10FFFF would make ConvertFromUtf32 throw.
            for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
                if (ch >= 32 && ch != 127 && !(ch >= 0xD800 && ch <= 0xDFFF) && ch <= 0x10FFFF) kb.Type(char.ConvertFromUtf32(ch));
            return toggleFullscreen;
        }
    }
}
