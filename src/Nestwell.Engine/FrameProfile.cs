using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Nestwell.Engine
{
    /// <summary>
    /// Where a frame's time went, for finding stalls: named sections add up their time, and each
    /// remembers its slowest item (a behaviour's type, a timer's method). Off unless the window
    /// keeps a frame log; then a frame over <see cref="SlowMicros"/> is described in one log line
    /// with the methods the JIT compiled and the collections that ran during it. Nothing is
    /// formatted for a fast frame.
    /// </summary>
    public sealed class FrameProfile
    {
        /// <summary>A frame part (update or draw) slower than this is written to the log.</summary>
        public const long SlowMicros = 2000;
        const int MaxSections = 24;

        struct Section
        {
            public string name;
            public long ticks, worstTicks;
            public object? worst;
            public int count;
        }

        readonly Section[] _sections = new Section[MaxSections];
        int _count;
        long _jitAtStart, _allocatedAtStart, _takenAtStart, _waitsAtStart;
        int _gen0, _gen1, _gen2;

        /// <summary>Set by the window when it logs frames; every call below costs nothing while false.</summary>
        public bool enabled;
        /// <summary>
        /// How many times so far the system took the core from this thread for other work (set by
        /// the window where the system tells): a slow part with some was partly other programs' time.
        /// </summary>
        public Func<long>? coreTakenCount;
        /// <summary>How many times so far this thread gave up the core to wait (a lock, a file, the sound device, a collection on another thread).</summary>
        public Func<long>? waitCount;
        /// <summary>Frames described as slow so far.</summary>
        public int slowFrames;

        public static long Now() => Stopwatch.GetTimestamp();

        /// <summary>Starts a part of the frame (the update, the draw).</summary>
        public void BeginPart()
        {
            if (!enabled) return;
            _count = 0;
            _jitAtStart = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            _gen0 = GC.CollectionCount(0); _gen1 = GC.CollectionCount(1); _gen2 = GC.CollectionCount(2);
            _takenAtStart = coreTakenCount?.Invoke() ?? 0;
            _waitsAtStart = waitCount?.Invoke() ?? 0;
        }

        /// <summary>Times a section from here to the end of the using block.</summary>
        public Scope Time(string section, object? item = null) => enabled ? new Scope(this, section, item, Now()) : default;

        /// <summary>Adds the time since <paramref name="startTicks"/> to a section, with the item it went to.</summary>
        public void Add(string section, object? item, long startTicks)
        {
            if (!enabled) return;
            long ticks = Now() - startTicks;
            int i = 0;
            while (i < _count && !ReferenceEquals(_sections[i].name, section)) i++;
            if (i == _count)
            {
                if (_count == MaxSections) return;
                _sections[_count++] = new Section { name = section };
            }
            ref var s = ref _sections[i];
            s.ticks += ticks;
            s.count++;
            if (ticks > s.worstTicks) { s.worstTicks = ticks; s.worst = item; }
        }

        /// <summary>Ends a part: if it took longer than <see cref="SlowMicros"/>, says where the time went.</summary>
        public void EndPart(LogBook log, string part, int frame, long micros)
        {
            if (!enabled || micros <= SlowMicros) return;
            slowFrames++;
            log.Write(LogLevel.Normal, Describe(part, frame, micros));
        }

        string Describe(string part, int frame, long micros)
        {
            var sb = new StringBuilder(256);
            var inv = CultureInfo.InvariantCulture;
            sb.Append("slow ").Append(part).Append(" in frame ").Append(frame.ToString(inv)).Append(": ")
              .Append((micros / 1000.0).ToString("0.0", inv)).Append(" ms");
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(true) - _jitAtStart;
            if (jit > 0) sb.Append(", ").Append(jit.ToString(inv)).Append(" methods compiled by the JIT");
            int g0 = GC.CollectionCount(0) - _gen0, g1 = GC.CollectionCount(1) - _gen1, g2 = GC.CollectionCount(2) - _gen2;
            if (g0 + g1 + g2 > 0) sb.Append(", collections ").Append(g0.ToString(inv)).Append('/').Append(g1.ToString(inv)).Append('/').Append(g2.ToString(inv));
            long taken = coreTakenCount == null ? 0 : coreTakenCount() - _takenAtStart;
            if (taken > 0) sb.Append(", the core taken away ").Append(taken.ToString(inv)).Append(taken == 1 ? " time" : " times");
            long waits = waitCount == null ? 0 : waitCount() - _waitsAtStart;
            if (waits > 0) sb.Append(", waited ").Append(waits.ToString(inv)).Append(waits == 1 ? " time" : " times");
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
            sb.Append(", ").Append((bytes / 1024).ToString(inv)).Append(" KB allocated");
            // The slowest sections first.
            Array.Sort(_sections, 0, _count, SlowestFirst.Instance);
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref _sections[i];
                double ms = Stopwatch.GetElapsedTime(0, s.ticks).TotalMilliseconds;
                if (ms < 0.1) break;
                sb.Append(i == 0 ? ": " : "; ").Append(s.name).Append(' ').Append(ms.ToString("0.0", inv)).Append(" ms");
                if (s.count > 1) sb.Append(" in ").Append(s.count.ToString(inv));
                if (s.worst != null && s.count > 0)
                    sb.Append(" (slowest ").Append(NameOf(s.worst)).Append(' ')
                      .Append(Stopwatch.GetElapsedTime(0, s.worstTicks).TotalMilliseconds.ToString("0.0", inv)).Append(" ms)");
            }
            return sb.ToString();
        }

        static string NameOf(object item) => item switch
        {
            Type t => t.Name,
            Delegate d => (d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name,
            string s => "\"" + (s.Length > 24 ? s.Substring(0, 24) + "..." : s).Replace('\n', ' ') + "\"",
            _ => item.GetType().Name,
        };

        sealed class SlowestFirst : System.Collections.Generic.IComparer<Section>
        {
            public static readonly SlowestFirst Instance = new SlowestFirst();
            public int Compare(Section a, Section b) => b.ticks.CompareTo(a.ticks);
        }

        public readonly struct Scope : IDisposable
        {
            readonly FrameProfile? _owner;
            readonly string _section;
            readonly object? _item;
            readonly long _start;
            internal Scope(FrameProfile owner, string section, object? item, long start) { _owner = owner; _section = section; _item = item; _start = start; }
            public void Dispose() => _owner?.Add(_section, _item, _start);
        }
    }
}
