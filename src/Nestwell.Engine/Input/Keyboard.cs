using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine
{
    /// <summary>Keys pressed this frame and text typed, fed by the window; the back key is Escape.</summary>
    public sealed class KeyboardState
    {
        readonly HashSet<string> _down = new HashSet<string>();
        readonly HashSet<string> _held = new HashSet<string>();
        public string typed = "";
        public void Press(string key) { _down.Add(key); _held.Add(key); }
        public void Release(string key) => _held.Remove(key);
        public void Type(string text) => typed += text;
        public bool GetKeyDown(string key) => _down.Contains(key);
        public bool GetKey(string key) => _held.Contains(key);
        /// <summary>A press that was answered: nothing else sees it this frame.</summary>
        public void Consume(string key) => _down.Remove(key);
        internal void EndFrame() { _down.Clear(); typed = ""; }
    }

    public static class Keys
    {
        public const string Escape = "Escape", Enter = "Enter", Backspace = "Backspace", Delete = "Delete",
            Left = "Left", Right = "Right", Up = "Up", Down = "Down", Tab = "Tab", Home = "Home", End = "End";
        public static bool GetKeyDown(string key) => EngineCore.Require().Keyboard.GetKeyDown(key);
        /// <summary>The back key (Escape on the desktop).</summary>
        public static bool BackPressed => GetKeyDown(Escape);
    }
}
