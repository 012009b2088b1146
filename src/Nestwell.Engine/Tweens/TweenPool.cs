using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Nestwell.Engine.Tweens
{
    /// <summary>
    /// Tweens that are over and that nobody holds, waiting to be made anew. One pool per thread,
    /// shared by the engines that thread runs one after another (a bot plays game after game), so
    /// a new game starts with warm pools. Only a dead tween that its manager let go of comes in.
    /// </summary>
    internal static class TweenPool
    {
        const int Cap = 2048;

        [ThreadStatic] static Stack<PropertyTween>? _property;
        [ThreadStatic] static Stack<CallTween>? _call;
        [ThreadStatic] static Stack<Sequence>? _sequence;
        [ThreadStatic] static Queue<StepPath>? _steps;

        /// <summary>A recyclable tween (or an item of a recycled sequence) that is over goes in.</summary>
        internal static void Put(TweenBase t)
        {
            if (!t.Reusable) return;
            t.recyclable = false; // in once
            switch (t)
            {
                case Sequence s:
                    s.RecycleItems();
                    Push(ref _sequence, s);
                    break;
                case PropertyTween p: Push(ref _property, p); break;
                case CallTween c: Push(ref _call, c); break;
            }
        }

        static void Push<T>(ref Stack<T>? pool, T t)
        {
            pool ??= new Stack<T>();
            if (pool.Count < Cap) pool.Push(t);
        }

        internal static bool TryTake([NotNullWhen(true)] out PropertyTween? t) { t = null; return _property != null && _property.TryPop(out t); }
        internal static bool TryTake([NotNullWhen(true)] out CallTween? t) { t = null; return _call != null && _call.TryPop(out t); }
        internal static bool TryTake([NotNullWhen(true)] out Sequence? t) { t = null; return _sequence != null && _sequence.TryPop(out t); }

        /// <summary>A run its owner let go of; it waits in line until its manager lets go of it too.</summary>
        internal static void PutSteps(StepPath path)
        {
            _steps ??= new Queue<StepPath>();
            if (_steps.Count < Cap) _steps.Enqueue(path);
        }

        /// <summary>The oldest run given back, once free; runs of an engine that has gone are dropped.</summary>
        internal static StepPath? TakeSteps(TweenManager manager)
        {
            var q = _steps;
            while (q != null && q.Count > 0)
            {
                var head = q.Peek();
                if (head.Reusable) return q.Dequeue();
                if (head.manager == manager) return null; // still in this engine's lists: later
                q.Dequeue(); // its engine went while it was held
            }
            return null;
        }
    }
}
