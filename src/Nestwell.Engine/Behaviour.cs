using System;
using System.Collections;

namespace Nestwell.Engine
{
    /// <summary>
    /// A component on a view. Awake runs when the view is first active, Start before its first
    /// Update, Update every frame while active and enabled, OnDestroy when the view goes away.
    /// Timed calls and routines started here stop when the behaviour is destroyed.
    /// </summary>
    public abstract class Behaviour
    {
        public View view { get; internal set; } = null!; // set when the behaviour is added to its view
        bool _enabled = true;
        internal bool awoken, started, destroyed, enabledCalled;

        public View gameObject => view;
        public string? name => view?.name;

        public bool enabled
        {
            get => _enabled;
            set
            {
                if (_enabled == value) return;
                _enabled = value;
                if (!awoken || destroyed) return;
                if (value && view.activeInHierarchy) { enabledCalled = true; OnEnable(); }
                else if (!value && enabledCalled) { enabledCalled = false; OnDisable(); }
            }
        }

        public bool isActiveAndEnabled => _enabled && !destroyed && view != null && view.activeInHierarchy;

        protected virtual void Awake() { }
        protected virtual void OnEnable() { }
        protected virtual void Start() { }
        protected virtual void Update() { }
        protected virtual void OnDisable() { }
        protected virtual void OnDestroy() { }

        internal void InternalCreated()
        {
            EngineCore.Require().RegisterBehaviour(this);
            if (view.activeInHierarchy) InternalEnable();
        }

        internal void InternalEnable()
        {
            if (destroyed) return;
            if (!awoken) { awoken = true; Awake(); if (destroyed) return; }
            if (_enabled && !enabledCalled && view.activeInHierarchy) { enabledCalled = true; OnEnable(); }
        }

        internal void InternalDisable()
        {
            if (destroyed || !enabledCalled) return;
            enabledCalled = false;
            OnDisable();
        }

        internal void InternalStart() { started = true; Start(); }

        internal readonly struct Kind { public readonly bool hasStart, hasUpdate; public Kind(bool s, bool u) { hasStart = s; hasUpdate = u; } }
        static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> _kinds = new System.Collections.Concurrent.ConcurrentDictionary<Type, Kind>();

        /// <summary>Whether a behaviour type has its own Start and Update (worked out once per type).</summary>
        internal static Kind KindOf(Type t) => _kinds.GetOrAdd(t, type =>
        {
            const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool Own(string name) => type.GetMethod(name, F, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Behaviour);
            return new Kind(Own(nameof(Start)), Own(nameof(Update)));
        });

        /// <summary>This behaviour's kind, looked up once.</summary>
        internal Kind kind;
        internal void InternalUpdate() => Update();

        internal void InternalDestroy()
        {
            if (destroyed) return;
            if (enabledCalled) { enabledCalled = false; OnDisable(); }
            destroyed = true;
            if (awoken) OnDestroy();
            EngineCore.Current?.Scheduler.CancelOwner(this);
            EngineCore.Current?.UnregisterBehaviour(this);
        }

        /// <summary>Removes just this behaviour from its view.</summary>
        public void DestroySelf()
        {
            InternalDestroy();
            view?.DetachBehaviour(this);
        }

        public T? GetComponent<T>() where T : class => view.GetComponent<T>();
        public T AddComponent<T>() where T : Behaviour, new() => view.AddComponent<T>();

        // ------------------------------------------------------------ timed calls and routines

        public TimerHandle Invoke(Action action, float delay) => EngineCore.Require().Scheduler.After(this, delay, action);

        public TimerHandle InvokeRepeating(Action action, float delay, float rate) => EngineCore.Require().Scheduler.Every(this, delay, rate, action);

        public void CancelInvoke() => EngineCore.Current?.Scheduler.CancelTimers(this);

        public Routine StartCoroutine(IEnumerator routine) => EngineCore.Require().Scheduler.StartRoutine(this, routine);

        public void StopCoroutine(Routine r) => r?.Stop();

        public void StopAllCoroutines() => EngineCore.Current?.Scheduler.StopRoutines(this);
    }
}
