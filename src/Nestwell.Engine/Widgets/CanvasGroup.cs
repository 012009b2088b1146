/*
 * Holds a sub-tree's settings; Interactivity.GroupsAllow reads interactable and ignoreParentGroups
 * when buttons and toggles are clicked.
 */
using System;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>Fades and blocks a whole sub-tree.</summary>
    public sealed class CanvasGroup : Behaviour
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksRaycasts = true;
        public bool ignoreParentGroups;
    }
}
