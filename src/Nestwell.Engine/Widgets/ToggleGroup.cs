/*
 * Tracks the toggles that register on Awake and, when one comes on, switches the others off, each
 * notifying its own listeners.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    public sealed class ToggleGroup : Behaviour
    {
        /// <summary>
        /// While false, Toggle refuses to switch off the group's active toggle.
        /// </summary>
        public bool allowSwitchOff;
        readonly List<Toggle> _toggles = new List<Toggle>();
        internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
        internal Toggle? ActiveOne() { foreach (var t in _toggles) if (t.isOn) return t; return null; }
        internal void TurnOthersOff(Toggle on)
        {
            foreach (var t in _toggles.ToArray()) if (t != on && t.isOn) t.SwitchedOffByGroup();
        }
        public IReadOnlyList<Toggle> toggles => _toggles;
    }
}
