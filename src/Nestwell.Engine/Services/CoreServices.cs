using System;
using System.Threading;

namespace Nestwell.Engine
{
    /// <summary>
    /// The objects one running game keeps for its whole life (save store, event bus, hand-over
    /// values, the board in play...), one of each type. The engine core owns one, so two games in
    /// one process never share them and a new game starts from nothing.
    /// </summary>
    public sealed class CoreServices
    {
        object[] _slots = new object[32];

        /// <summary>The object of type T, made with its default constructor on first use.</summary>
        public T Get<T>() where T : class, new()
        {
            int i = TypeSlot<T>.Index;
            var slots = _slots;
            if (i < slots.Length && slots[i] is T found) return found;
            var made = new T();
            Set(made);
            return made;
        }

        /// <summary>The object of type T, made by <paramref name="make"/> on first use.</summary>
        public T Get<T>(Func<T> make) where T : class
        {
            int i = TypeSlot<T>.Index;
            var slots = _slots;
            if (i < slots.Length && slots[i] is T found) return found;
            var made = make();
            Set(made);
            return made;
        }

        /// <summary>The object of type T, or null when none was made yet.</summary>
        public T? Find<T>() where T : class
        {
            int i = TypeSlot<T>.Index;
            var slots = _slots;
            return i < slots.Length ? slots[i] as T : null;
        }

        public void Set<T>(T value) where T : class => Put(TypeSlot<T>.Index, value);

        /// <summary>The object at a slot of <see cref="NewSlot"/>, or null.</summary>
        internal T? AtSlot<T>(int i) where T : class
        {
            var slots = _slots;
            return i < slots.Length ? slots[i] as T : null;
        }

        internal T PutSlot<T>(int i, T value) where T : class { Put(i, value); return value; }

        void Put(int i, object value)
        {
            if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
            _slots[i] = value;
        }

        // Each type (and each PerCore value) gets a fixed position once per process, so a lookup is an array read.
        static int _nextSlot = -1;
        internal static int NewSlot() => Interlocked.Increment(ref _nextSlot);
        static class TypeSlot<T>
        {
            public static readonly int Index = NewSlot();
        }
    }
}

namespace Nestwell.Engine
{
    /// <summary>
    /// A value that each running game keeps for itself (one per engine core), read and written
    /// like a static field: <c>static readonly PerCore&lt;int&gt; level = new PerCore&lt;int&gt;(1);</c>.
    /// A new game starts from the initial value.
    /// </summary>
    public sealed class PerCore<T>
    {
        readonly int _slot = CoreServices.NewSlot();
        readonly Func<T> _initial;

        public PerCore() : this(() => default!) { }
        public PerCore(T initial) : this(() => initial) { }
        public PerCore(Func<T> initial) { _initial = initial; }

        public T Value
        {
            get => Holder().value;
            set => Holder().value = value;
        }

        sealed class Box { public T value = default!; }

        Box Holder()
        {
            var services = EngineCore.CurrentServices;
            return services.AtSlot<Box>(_slot) ?? services.PutSlot(_slot, new Box { value = _initial() });
        }
    }
}
