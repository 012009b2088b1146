using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>
    /// The process-wide service objects (save store, event bus, pop-up queue, languages): made on
    /// first use with the default constructor and kept until the process ends.
    /// </summary>
    public class BaseSingelton<T> where T : class, new()
    {
        static T instance;

        public static T Instance
        {
            get
            {
                if (instance == null)
                {
                    instance = new T();
                    SingletonReset.Register(() => instance = null);
                }
                return instance;
            }
        }

        public static bool HasInstance => instance != null;
    }

    /// <summary>Forgets every singleton, as a new process would (the test harness uses it).</summary>
    public static class SingletonReset
    {
        static readonly List<Action> Resets = new List<Action>();
        internal static void Register(Action a) { lock (Resets) Resets.Add(a); }

        public static void ResetAll()
        {
            Action[] all;
            lock (Resets) { all = Resets.ToArray(); Resets.Clear(); }
            foreach (var a in all) a();
        }
    }
}
