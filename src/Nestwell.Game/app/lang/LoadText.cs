using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Shows the text of its key, in the current language, on the <see cref="Text"/> of its view,
    /// and again whenever the language changes. A key without a text leaves the view's own text.
    /// </summary>
    public sealed class LoadText : Behaviour
    {
        string _key;
        bool _awake;

        /// <summary>The text's key. Setting it on a live view shows its text at once.</summary>
        public string key
        {
            get => _key;
            set { _key = value; if (_awake) Refresh(); }
        }

        /// <summary>Adds a localised text to a view that has a Text.</summary>
        public static LoadText Attach(View view, string key)
        {
            var lt = view.AddComponent<LoadText>();
            lt.key = key;
            return lt;
        }

        protected override void Awake()
        {
            _awake = true;
            EventMgr.Instance.AddEventListener(EventType.ON_CHANGE_LANGUAGE, OnChangeLanguage);
            Refresh();
        }

        protected override void OnDestroy()
        {
            EventMgr.Instance.RemoveEventListener(EventType.ON_CHANGE_LANGUAGE, OnChangeLanguage);
        }

        void OnChangeLanguage(object info) => Refresh();

        /// <summary>Puts the key's text on the view, when there is one.</summary>
        public void Refresh()
        {
            if (string.IsNullOrEmpty(_key)) return;
            var text = GetComponent<Text>();
            if (text == null) return;
            var s = LanguageMgr.Instance.GetStringByKey(_key);
            if (!string.IsNullOrEmpty(s)) text.text = s;
        }
    }
}
