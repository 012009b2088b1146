/*
 * Two callback lists, one without an argument and one with, that run their listeners synchronously
 * on Invoke.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A list of callbacks, called in the order added.</summary>
    public sealed class UiEvent
    {
        readonly List<Action> _calls = new List<Action>();
        public void AddListener(Action a) => _calls.Add(a);
        /// <summary>
        /// Removes only the first match; a callback added twice still runs once.
        /// </summary>
        public void RemoveListener(Action a) => _calls.Remove(a);
        public void RemoveAllListeners() => _calls.Clear();
        public int Count => _calls.Count;
        /// <summary>
        /// Loops over a copy, so listeners may add or remove callbacks meanwhile; such changes take
        /// effect at the next Invoke.
        /// </summary>
        public void Invoke() { foreach (var c in _calls.ToArray()) c(); }
    }

    public sealed class UiEvent<T>
    {
        readonly List<Action<T>> _calls = new List<Action<T>>();
        public void AddListener(Action<T> a) => _calls.Add(a);
        public void RemoveListener(Action<T> a) => _calls.Remove(a);
        public void RemoveAllListeners() => _calls.Clear();
        public void Invoke(T v) { foreach (var c in _calls.ToArray()) c(v); }
    }
}
