using System;

namespace Nestwell.Engine.Widgets
{
    /// <summary>
    /// Makes a screen answer the back key (Escape): put it on the screen's root and point it at
    /// the close button (Escape then acts as that button's click, sound and guards included), or
    /// give it an action of its own. Of all the screens on show, only the top-most one answers
    /// (the last drawn); a close button that is hidden or not interactable lets Escape do nothing
    /// rather than fall through to the screen below.
    /// </summary>
    public sealed class BackKey : Behaviour
    {
        /// <summary>The button Escape presses.</summary>
        public Button? button;
        /// <summary>Run instead when there is no button.</summary>
        public Action? onBack;

        /// <summary>Makes the view answer Escape with this button's click.</summary>
        public static BackKey Attach(View screen, Button? closeButton)
        {
            var b = screen.GetComponent<BackKey>() ?? screen.AddComponent<BackKey>();
            b.button = closeButton; b.onBack = null;
            return b;
        }

        /// <summary>Makes the view answer Escape with this action.</summary>
        public static BackKey Attach(View screen, Action action)
        {
            var b = screen.GetComponent<BackKey>() ?? screen.AddComponent<BackKey>();
            b.button = null; b.onBack = action;
            return b;
        }

        internal void Press()
        {
            if (button != null)
            {
                if (!button.destroyed && button.IsInteractable()) button.Click();
                return;
            }
            onBack?.Invoke();
        }

        /// <summary>
        /// When Escape was pressed this frame: the top-most shown screen with a back key answers
        /// it and the key counts as used (<see cref="Keys.BackPressed"/> is then false for the rest
        /// of the frame). Returns whether one answered.
        /// </summary>
        internal static bool Dispatch(EngineCore core)
        {
            if (!core.Keyboard.GetKeyDown(Keys.Escape)) return false;
            // The persistent layer is drawn over the scene, so it is asked first.
            var top = TopMost(core.Scenes.persistent.root) ?? (core.Scenes.active != null ? TopMost(core.Scenes.active.root) : null);
            if (top == null) return false;
            core.Keyboard.Consume(Keys.Escape);
            top.Press();
            return true;
        }

        /// <summary>The last-drawn active back key under the view (children after their parent, later siblings on top).</summary>
        public static BackKey? TopMost(View? v)
        {
            if (v == null || !v.activeSelf || v.destroyed) return null;
            for (int i = v.childCount - 1; i >= 0; i--)
            {
                var found = TopMost(v.GetChild(i));
                if (found != null) return found;
            }
            var own = v.GetComponent<BackKey>();
            return own != null && own.enabled ? own : null;
        }
    }
}
