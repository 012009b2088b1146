using System;
using System.Collections.Generic;

namespace Nestwell.Engine
{
    /// <summary>A named scene: one root view the size of the canvas.</summary>
    public sealed class Scene
    {
        public readonly string name;
        public readonly View root;
        internal Scene(string name)
        {
            this.name = name;
            root = new View(name) { stretch = true, scene = this };
        }
        public override string ToString() => "Scene(" + name + ")";
    }

    /// <summary>Progress of a background scene load. Activation can be held back until the
    /// caller is ready (progress then stops at 0.9, as players of this kind of game expect).</summary>
    public sealed class SceneLoadOperation
    {
        public string? sceneName { get; internal set; }
        public float progress { get; internal set; }
        public bool isDone { get; internal set; }
        public bool allowSceneActivation = true;
        internal int framesLeft;
        public event Action<SceneLoadOperation>? completed;
        internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
    }

    public sealed class SceneManager
    {
        readonly EngineCore _core;
        readonly Dictionary<string, Action<Scene>> _builders = new Dictionary<string, Action<Scene>>();
        readonly List<SceneLoadOperation> _pending = new List<SceneLoadOperation>();

        /// <summary>Views marked to survive scene changes live under this root; it draws over the scene.</summary>
        public readonly Scene persistent = new Scene("DontDestroyOnLoad");
        public Scene? active { get; private set; }
        /// <summary>Frames a background load takes before it is ready to activate.</summary>
        public int backgroundLoadFrames = 6;

        public event Action<Scene>? sceneLoaded;
        /// <summary>A scene is about to be built: now for LoadScene, some frames ahead for LoadSceneAsync (time to prepare its pictures).</summary>
        public event Action<string>? sceneRequested;

        public SceneManager(EngineCore core) { _core = core; }

        public void Register(string name, Action<Scene> build) => _builders[name] = build;
        public bool Has(string name) => _builders.ContainsKey(name);
        public IEnumerable<string> Names => _builders.Keys;

        internal bool HasPendingWork => _pending.Count > 0;

        /// <summary>Switches scenes now: the old scene's views are destroyed, the new one is built.</summary>
        public Scene? LoadScene(string name)
        {
            if (!_builders.TryGetValue(name, out var build))
            {
                Log.Error("scene not found: " + name);
                return null;
            }
            sceneRequested?.Invoke(name);
            active?.root.Destroy();
            var s = new Scene(name);
            active = s;
            build(s);
            sceneLoaded?.Invoke(s);
            return s;
        }

        /// <summary>Starts a background load; the switch happens once it is ready and allowed.</summary>
        public SceneLoadOperation LoadSceneAsync(string name)
        {
            var op = new SceneLoadOperation { sceneName = name, framesLeft = Math.Max(1, backgroundLoadFrames) };
            if (!_builders.ContainsKey(name))
            {
                Log.Error("scene not found: " + name);
                op.isDone = true;
                return op;
            }
            _pending.Add(op);
            sceneRequested?.Invoke(name);
            return op;
        }

        internal void AfterFrame()
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var op = _pending[i];
                if (op.framesLeft > 0)
                {
                    op.framesLeft--;
                    op.progress = 0.9f * (1f - op.framesLeft / (float)Math.Max(1, backgroundLoadFrames));
                    continue;
                }
                op.progress = 0.9f;
                if (!op.allowSceneActivation) continue;
                _pending.RemoveAt(i--);
                LoadScene(op.sceneName!);
                op.Complete();
            }
        }

        /// <summary>Marks a root-level view to survive scene changes.</summary>
        public void DontDestroyOnLoad(View v)
        {
            v.dontDestroyOnLoad = true;
            if (v.parent != persistent.root) v.SetParent(persistent.root, keepWorld: true);
        }

        internal void DestroyAll()
        {
            active?.root.Destroy();
            persistent.root.DestroyChildren();
            active = null;
            _pending.Clear();
        }

        /// <summary>Roots to draw and hit-test, bottom first.</summary>
        public IEnumerable<View> Roots
        {
            get
            {
                if (active != null) yield return active.root;
                yield return persistent.root;
            }
        }
    }
}
