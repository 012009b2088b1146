/*
 * Keeps a list of option strings and the index of the chosen one, and builds a temporary child
 * view with one row per option while the list is open. A click on the control toggles that view; a
 * click on a row goes through the value setter, which clamps, redraws the caption and notifies,
 * and then the view is destroyed. The index must stay valid whenever options is not empty, since
 * the caption is read straight from it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A pick-one list (the level editor): click shows the options below it; click one to choose.</summary>
    public sealed class Dropdown : Behaviour, IPointerClickHandler
    {
        public readonly List<string> options = new List<string>();
        int _value;
        public Text? captionText;
        public bool interactable = true;
        public readonly UiEvent<int> onValueChanged = new UiEvent<int>();
        /// <summary>Height of one option row in the open list.</summary>
        public float itemHeight = 40f;
        View? _list;

        public int value
        {
            get => _value;
            set
            {
                // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0.
                int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
                // Setting the current index again only redraws the caption, so listeners hear real
                // changes alone.
                if (v == _value) { Refresh(); return; }
                _value = v; Refresh(); onValueChanged.Invoke(_value);
            }
        }

        public void SetValueWithoutNotify(int v) { _value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1); Refresh(); }

        public void AddOptions(IEnumerable<string> items) { options.AddRange(items); Refresh(); }
        public void ClearOptions() { options.Clear(); _value = 0; Refresh(); }

        public void RefreshShownValue() => Refresh();

        void Refresh()
        {
            if (captionText != null) captionText.text = options.Count > 0 ? options[_value] : "";
        }

        protected override void Start() => Refresh();

        public bool isShowing => _list != null && !_list.destroyed;

        public void OnPointerClick(PointerEventData e)
        {
            if (!interactable) return;
            if (isShowing) Hide(); else Show();
        }

        public void Show()
        {
            Hide();
            // The list's top edge hangs from this view's bottom edge; five options at a height of
            // 40 make it 200 tall.
            _list = new View("Dropdown List", view) { anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 1), size = new Vector2(view.rectSize.X, itemHeight * options.Count) };
            var bg = _list.AddComponent<Image>();
            bg.color = new Color4(0.98f, 0.95f, 0.88f, 1);
            for (int i = 0; i < options.Count; i++)
            {
                // Each row's handler needs its own copy: a for loop shares i between closures, so
                // after the loop every row would pass options.Count and choose the last option.
                int index = i;
                var item = new View("Item " + i + ": " + options[i], _list)
                {
                    anchor = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1),
                    localPosition = new Vector3(0, -i * itemHeight, 0), size = new Vector2(view.rectSize.X, itemHeight),
                };
                var img = item.AddComponent<Image>();
                img.color = i == _value ? new Color4(1f, 0.86f, 0.55f, 1) : new Color4(1, 1, 1, 0.01f);
                var label = new View("Item Label", item) { stretch = true };
                var t = label.AddComponent<Text>();
                t.text = options[i]; t.fontSize = itemHeight * 0.55f; t.color = new Color4(0.3f, 0.2f, 0.12f); t.font = FontStyle.Body; t.bold = false;
                var b = item.AddComponent<Button>();
                b.pressScale = 1f;
                // Listeners run inside the assignment, while the list is still open; picking the
                // current row changes nothing but still closes it.
                b.onClick.AddListener(() => { value = index; Hide(); });
            }
        }

        public void Hide()
        {
            if (_list != null && !_list.destroyed) _list.Destroy();
            _list = null;
        }
    }
}
