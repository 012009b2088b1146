/*
 * Holds one line of text that changes only through the text setter, which filters, redraws and
 * then notifies. At most one field per running game has the focus, kept in a shared slot; the
 * focused field reads the keyboard in Update. Enter, Tab, disabling the field or focusing another
 * all finish the edit through EndEdit.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Nestwell.Engine.Widgets
{
    /// <summary>A one-line text entry (the level editor). Click to focus; type; Enter ends the edit.</summary>
    public sealed class InputField : Behaviour, IPointerClickHandler
    {
        string _text = "";
        public Text? textComponent;
        public Text? placeholder;
        /// <summary>
        /// Longest text kept, in chars; zero or less means no limit.
        /// </summary>
        public int characterLimit;
        public enum ContentType { Standard, IntegerNumber, DecimalNumber }
        public ContentType contentType = ContentType.Standard;
        public bool interactable = true;
        public readonly UiEvent<string> onValueChanged = new UiEvent<string>();
        public readonly UiEvent<string> onEndEdit = new UiEvent<string>();
        /// <summary>The field taking the running game's typing, or null.</summary>
        public static InputField? focused { get => _focused.Value; private set => _focused.Value = value; }
        static readonly PerCore<InputField?> _focused = new PerCore<InputField?>();
        public bool isFocused => focused == this;

        public string text
        {
            get => _text;
            // Null counts as empty. Listeners are told only when the filtered text differs, so a
            // rejected keystroke stays silent.
            set { var v = Filter(value ?? ""); if (v == _text) { Refresh(); return; } _text = v; Refresh(); onValueChanged.Invoke(_text); }
        }

        string Filter(string s)
        {
            var sb = new System.Text.StringBuilder();
            foreach (var ch in s)
            {
                // The minus test looks at what has been kept so far, not at the position in the
                // input: "a-5" gives "-5", while "5-3" gives "53".
                if (contentType == ContentType.IntegerNumber && !(char.IsDigit(ch) || (ch == '-' && sb.Length == 0))) continue;
                if (contentType == ContentType.DecimalNumber && !(char.IsDigit(ch) || ch == '.' || (ch == '-' && sb.Length == 0))) continue;
                if (char.IsControl(ch)) continue;
                sb.Append(ch);
            }
            var r = sb.ToString();
            if (characterLimit > 0 && r.Length > characterLimit) r = r.Substring(0, characterLimit);
            return r;
        }

        void Refresh()
        {
            if (textComponent != null) textComponent.text = _text;
            if (placeholder != null) placeholder.view.SetActive(_text.Length == 0);
        }

        protected override void Start() => Refresh();

        public void OnPointerClick(PointerEventData e) { if (interactable) Focus(); }

        public void Focus()
        {
            // The old field ends its edit first, while it still holds the focus, because EndEdit
            // ignores a field that is not focused.
            if (focused != null && focused != this) focused.EndEdit();
            focused = this;
        }

        public void EndEdit()
        {
            if (focused != this) return;
            // Cleared before the callbacks, so a listener that calls EndEdit again returns at once
            // and one that focuses another field keeps that focus.
            focused = null;
            onEndEdit.Invoke(_text);
        }

        protected override void Update()
        {
            if (!isFocused) return;
            var kb = EngineCore.Require().Keyboard;
            if (kb.typed.Length > 0) text = _text + kb.typed;
            // Runs after typed text is appended, so a Backspace in the same frame removes the
            // newest character.
            if (kb.GetKeyDown(Keys.Backspace) && _text.Length > 0) text = _text.Substring(0, _text.Length - 1);
            if (kb.GetKeyDown(Keys.Enter) || kb.GetKeyDown(Keys.Tab)) EndEdit();
        }

        protected override void OnDisable() { if (isFocused) EndEdit(); }
    }
}
