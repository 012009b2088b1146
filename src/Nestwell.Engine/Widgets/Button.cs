using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A clickable view. Pressing shrinks it slightly, so every tap is answered.</summary>
    public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly UiEvent onClick = new UiEvent();
        public bool interactable = true;
        /// <summary>Scale while held down, relative to the scale before the press.</summary>
        public float pressScale = 0.94f;
        Vector3 _restScale; bool _pressed;

        public bool IsInteractable() => interactable && isActiveAndEnabled && Interactivity.GroupsAllow(view);

        public void OnPointerDown(PointerEventData e)
        {
            if (!IsInteractable() || _pressed) return;
            _pressed = true;
            _restScale = view.localScale;
            view.localScale = _restScale * pressScale;
        }

        public void OnPointerUp(PointerEventData e) => Release();

        void Release()
        {
            if (!_pressed) return;
            _pressed = false;
            view.localScale = _restScale;
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (!IsInteractable()) return;
            onClick.Invoke();
        }

        /// <summary>Acts as if clicked (tests, keyboard).</summary>
        public void Click() { if (IsInteractable()) onClick.Invoke(); }

        protected override void OnDisable() => Release();
    }
}
