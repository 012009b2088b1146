using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    static class Interactivity
    {
        /// <summary>False when a canvas group above says the sub-tree is not interactable.</summary>
        public static bool GroupsAllow(View v)
        {
            for (var p = v; p != null; p = p.parent)
            {
                var g = p.GetComponent<CanvasGroup>();
                if (g == null) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
            return true;
        }
    }
}
