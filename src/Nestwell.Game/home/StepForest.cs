using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    /// <summary>Walks a room's step forest.</summary>
    public static class StepForest
    {
        /// <summary>
        /// The open steps: depth-first in array order, a bought step is passed through to its next
        /// steps, an unbought one is open and its next steps are not searched.
        /// </summary>
        public static void FindOpenSteps(IList<Step> roots, Func<Step, bool> bought, List<Step> into)
        {
            if (roots == null) return;
            foreach (var s in roots)
            {
                if (s == null) continue;
                if (bought(s)) FindOpenSteps(s.nextArr, bought, into);
                else into.Add(s);
            }
        }

        /// <summary>The order a player who always buys the first open step would buy the room in.</summary>
        public static List<Step> BuyOrder(IList<Step> roots)
        {
            var bought = new HashSet<Step>();
            var order = new List<Step>();
            var open = new List<Step>();
            while (true)
            {
                open.Clear();
                FindOpenSteps(roots, s => bought.Contains(s), open);
                if (open.Count == 0) return order;
                bought.Add(open[0]);
                order.Add(open[0]);
            }
        }
    }
}
