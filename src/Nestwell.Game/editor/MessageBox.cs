/*
 * Shows a modal text box in the editor with either one button or two. Open builds the dialog,
 * wires the buttons and the back key, then calls Init last, once the label exists, to store the
 * action and text. Without an action there is a single centred OK button, which still goes through
 * OnYes and only closes.
 */
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The editor's question or notice: yes runs the action (if any) and closes, no only closes.</summary>
    public sealed class MessageBox : Behaviour
    {
        public string text;
        public Action callback;
        public Text label;

        public void Init(Action callback, string text)
        {
            this.callback = callback;
            this.text = text;
            if (label != null) label.text = text;
        }

        public void OnYes()
        {
            // The action is held in a local and run after the box is gone, so it can open another
            // box or change scene without this one still on screen.
            var c = callback;
            view.Destroy();
            c?.Invoke();
        }

        public void OnNo() => view.Destroy();

        /// <summary>Opens a message box over the parent; Escape answers no.</summary>
        public static MessageBox Open(View parent, string text, Action callback = null)
        {
            var d = UiKit.Dialog(parent, "messageBox", "Editor", new Vector2(620, 320), withClose: false);
            var box = d.root.AddComponent<MessageBox>();
            box.label = UiKit.TextAt(d.bg, "text", text, 30, UiKit.Brown, new Vector2(0, 30), new Vector2(540, 150));
            // Yes sits at x 0 when alone, or at -120 to pair with No at +120.
            var yes = UiKit.TextButton(d.bg, "yes", "ui/btn_green", "Yes", new Vector2(callback == null ? 0 : -120, -95), new Vector2(200, 76));
            yes.onClick.AddListener(box.OnYes);
            if (callback != null)
            {
                var no = UiKit.TextButton(d.bg, "no", "ui/btn_blue", "No", new Vector2(120, -95), new Vector2(200, 76));
                no.onClick.AddListener(box.OnNo);
            }
            else yes.view.Find("label").GetComponent<Text>().text = "OK";
            BackKey.Attach(d.root, box.OnNo);
            box.Init(callback, text);
            return box;
        }
    }
}
