using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>The back key for pop-ups: only the top-most one among its siblings answers it.</summary>
    public static class TopPopup
    {
        /// <summary>The back key went down this frame and nothing is drawn over the view among its siblings.</summary>
        public static bool BackPressedFor(View v)
        {
            if (!Keys.BackPressed || v == null || v.destroyed) return false;
            var parent = v.parent;
            if (parent == null) return true;
            for (int i = parent.childCount - 1; i >= 0; i--)
            {
                var c = parent.GetChild(i);
                if (c == v) return true;
                if (c.activeSelf && !c.destroyed && c.GetComponent<Loading>() == null) return false;
            }
            return true;
        }
    }
}
