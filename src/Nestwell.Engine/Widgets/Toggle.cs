using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>An on/off switch, optionally one of a group of which only one is on.</summary>
    public sealed class Toggle : Behaviour, IPointerClickHandler
    {
        bool _isOn;
        public ToggleGroup? group;
        public bool interactable = true;
        /// <summary>Shown while on (a check mark), hidden while off.</summary>
        public View? graphic;
        public readonly UiEvent<bool> onValueChanged = new UiEvent<bool>();

        public bool isOn
        {
            get => _isOn;
            set => Set(value, true);
        }

        public void SetIsOnWithoutNotify(bool v) => Set(v, false);

        void Set(bool value, bool notify)
        {
            if (_isOn == value) { Refresh(); return; }
            if (!value && group != null && !group.allowSwitchOff && group.ActiveOne() == this) { Refresh(); return; }
            _isOn = value;
            if (value && group != null) group.TurnOthersOff(this);
            Refresh();
            if (notify) onValueChanged.Invoke(value);
        }

        void Refresh() { graphic?.SetActive(_isOn); }

        /// <summary>Another toggle of the group came on: this one goes off and says so.</summary>
        internal void SwitchedOffByGroup() { _isOn = false; Refresh(); onValueChanged.Invoke(false); }

        protected override void Awake()
        {
            group?.Register(this);
            Refresh();
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (!interactable || !Interactivity.GroupsAllow(view)) return;
            isOn = !isOn;
        }
    }
}
