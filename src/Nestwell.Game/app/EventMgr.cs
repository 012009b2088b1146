using System;
using System.Collections.Generic;

namespace Nestwell.Game
{
    public enum EventType
    {
        ON_HOUSE_ITEM_MOVE = 0,
        ON_STEPBTN_CANCEL = 1,
        ON_STEP_SELECTION_OPEN = 2,
        ON_STEP_SELECTION_CLOSE = 3,
        ON_LEVEL_CHANGED = 4,
        ON_GOLD_CHANGED = 5,
        ON_ENERGY_CHANGED = 6,
        ON_DIAMOND_CHANGED = 7,
        ON_BUY_STEP = 8,
        JUMP_SCENE = 9,
        SCROLL_TO_HOUSE = 10,
        ON_SELECT_TOGGLE_CLICK = 11,
        ON_NEXT_ROOM = 12,
        HIDE_MAIN_BTN = 13,
        SHOW_MAIN_BTN = 14,
        SET_PROGRESS = 15,
        REWARD_GIFTBOX = 16,
        ON_GET_REWARD = 17,
        ON_UPDATE_GAME = 18,
        ON_CHANGE_LANGUAGE = 19,
        ON_BUY_GOLDPASS = 20,
        COMPLETE_STEP_GUIDE = 21,
        REWARD_MINIGARDEN = 22,
        ON_NEXT_UI = 23,
    }

    /// <summary>
    /// The game's publish/subscribe bus. A listener is a (target, method) pair: the same pair
    /// added twice runs twice, and a removal takes away its last registration.
    /// </summary>
    public sealed class EventMgr : BaseSingelton<EventMgr>
    {
        public readonly Dictionary<EventType, List<Action<object>>> eventDic = new Dictionary<EventType, List<Action<object>>>();

        public void AddEventListener(EventType tag, Action<object> fun)
        {
            if (!eventDic.TryGetValue(tag, out var list)) eventDic[tag] = list = new List<Action<object>>();
            list.Add(fun);
        }

        public void RemoveEventListener(EventType tag, Action<object> fun)
        {
            if (!eventDic.TryGetValue(tag, out var list)) return;
            // Delegates compare equal when target and method are the same.
            int i = list.LastIndexOf(fun);
            if (i >= 0) list.RemoveAt(i);
        }

        /// <summary>Calls every listener of the tag in the order added, synchronously. A listener
        /// that throws stops the delivery and the failure reaches the raiser.</summary>
        public void TriggerEvent(EventType tag, object info = null)
        {
            if (!eventDic.TryGetValue(tag, out var list) || list.Count == 0) return;
            // Listeners may add or remove listeners while the event is delivered.
            var snapshot = list.ToArray();
            foreach (var fun in snapshot) fun(info);
        }

        public void Clear() => eventDic.Clear();
    }
}
