using System.Collections.Generic;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The pop-up queue of the home screen: views that want to open at the same moment open one
    /// after another. The first view of the list is on show; the others wait hidden.
    /// </summary>
    public sealed class UIManager : BaseSingelton<UIManager>
    {
        public readonly List<View> uiList = new List<View>();

        public UIManager()
        {
            EventMgr.Instance.AddEventListener(EventType.ON_NEXT_UI, NextUIShow);
        }

        public void AddUIList(View view)
        {
            Prune();
            if (uiList.Count > 0) view.SetActive(false);
            uiList.Add(view);
        }

        public void RemoveUIList(View view)
        {
            if (!uiList.Contains(view)) return;
            Log.Info("RemoveUIList!");
            uiList.Remove(view);
        }

        public void NextUIShow(object info)
        {
            if (info is View v && uiList.Contains(v))
            {
                Log.Info("ui list contains obj!");
                uiList.Remove(v);
            }
            Prune();
            if (uiList.Count > 0) uiList[0].SetActive(true);
        }

        /// <summary>Views whose scene went away cannot be shown again; they leave the queue
        /// instead of blocking the pop-ups of the next visit.</summary>
        void Prune() => uiList.RemoveAll(v => v == null || v.destroyed);
    }
}
