using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The first-time home guide: after the opening story it points at the first buy button, then
    /// at the price bubble's buy button, and once the bought step's dialog has ended on level 1 at
    /// the play button. Every stage is a guide without the tap hint, so only the highlighted control
    /// moves it on. Escape skips the guide: the controls go back where they were and stay usable.
    /// </summary>
    public sealed class HomeGuide : Behaviour
    {
        public enum Stage { None, BuyButton, Bubble, Play }
        public const string BuyKey = "guide_wall1", BubbleKey = "guide_wall2", PlayKey = "guide_wall3";
        public static readonly Vector3 BuyTextPos = new Vector3(0, -100, 0), BubbleTextPos = new Vector3(0, -200, 0), PlayTextPos = Vector3.Zero;
        public static readonly Vector2 BuyHole = new Vector2(100, 100), PlayHole = new Vector2(140, 140);
        public const float BubbleDelay = 0.1f;

        public Stage stage { get; private set; }
        public Guide guide;
        MainPanel _home;
        OpenBuyButton _buyButton;
        BuyPanel _bubble;
        // A control lent to the guide, and where it goes back to.
        View _lent, _lentParent;
        int _lentIndex;
        Button _hooked;
        Action _hook;
        TimerHandle _pending;

        /// <summary>Stage 1, once the opening story has closed: the first open step's buy button.</summary>
        public static HomeGuide Begin(MainPanel home)
        {
            var mgr = home?.stepMgr;
            if (home == null || home.view.destroyed || home.restyleMode || mgr == null || mgr.openBuys.Count == 0) return null;
            var button = mgr.openBuys[0];
            if (button == null || button.view.destroyed || !button.view.activeInHierarchy) return null;
            var g = Ensure(home);
            if (g == null) return null;
            g.ShowBuyButton(button);
            return g;
        }

        /// <summary>Stage 5: the play button, when the bought step's dialog ends on level 1.</summary>
        public static HomeGuide ShowPlay(MainPanel home)
        {
            if (home == null || home.view.destroyed || Global.curLevel != 1) return null;
            var g = Ensure(home);
            g?.ShowPlayButton();
            return g;
        }

        /// <summary>The home's guide, built over the home the first time it is needed.</summary>
        static HomeGuide Ensure(MainPanel home)
        {
            if (home.m_gradeTip != null && !home.m_gradeTip.view.destroyed)
                return home.m_gradeTip.GetComponent<HomeGuide>();
            var v = Resources.Instantiate(Guide.PrefabPath, home.view);
            if (v == null) return null;
            var g = v.AddComponent<HomeGuide>();
            g._home = home;
            g.guide = v.GetComponent<Guide>();
            // The bubble and the hand take the home's screen fit; the backdrop keeps covering the screen.
            float s = home.winScale;
            g.guide.guideNode.localScale = new Vector3(s, s, 1);
            BackKey.Attach(v, g.Skip);
            home.m_gradeTip = g.guide;
            return g;
        }

        void Open(string key, Vector3 textPos)
        {
            view.SetAsLastSibling();
            guide.ClearMask();
            guide.SetTxt(LanguageMgr.Instance.GetStringByKey(key) ?? "", null);
            guide.Show(false, textPos);
            guide.guideNode.localScale = new Vector3(_home.winScale, _home.winScale, 1);
        }

        Vector3 LocalOf(View v)
        {
            var local = view.WorldToLocal(new Vector2(v.position.X, v.position.Y));
            return new Vector3(local, 0);
        }

        void ShowBuyButton(OpenBuyButton button)
        {
            stage = Stage.BuyButton;
            _buyButton = button;
            Open(BuyKey, BuyTextPos);
            var at = LocalOf(button.view);
            Lend(button.view);
            guide.AddCeilRect(at, BuyHole);
            guide.SetHandClick(at);
            Hook(button.btn_OpenBuy, OnBuyButtonTapped);
        }

        void OnBuyButtonTapped()
        {
            Unhook();
            GiveBack();
            guide.ClearMask();
            guide.Hide();
            _pending = _home.Invoke(ShowBubble, BubbleDelay);
        }

        void ShowBubble()
        {
            var bubble = _buyButton?.buyPanel;
            if (view.destroyed || bubble == null || bubble.view.destroyed || !bubble.view.activeSelf) { stage = Stage.None; return; }
            stage = Stage.Bubble;
            _bubble = bubble;
            Open(BubbleKey, BubbleTextPos);
            bubble.view.SetParent(view, true);
            bubble.view.SetAsLastSibling();
            bubble.isLock = true;
            // Escape belongs to the guide while the bubble is part of it.
            var back = bubble.GetComponent<BackKey>();
            if (back != null) back.enabled = false;
            var buy = bubble.btn_Buy.view;
            guide.SetHandClick(LocalOf(buy) + new Vector3(50, 0, 0));
            Hook(bubble.btn_Buy, OnBubbleBuyTapped);
        }

        void OnBubbleBuyTapped()
        {
            Unhook();
            ReleaseBubble();
            guide.ClearMask();
            guide.Hide();
            stage = Stage.None;
        }

        void ReleaseBubble()
        {
            var bubble = _bubble;
            _bubble = null;
            if (bubble == null || bubble.view.destroyed) return;
            if (bubble.view.parent == view) bubble.view.SetParent(_home.view, true);
            bubble.isLock = false;
            var back = bubble.GetComponent<BackKey>();
            if (back != null) back.enabled = true;
        }

        void ShowPlayButton()
        {
            if (stage == Stage.Play) return;
            CancelStage();
            stage = Stage.Play;
            Open(PlayKey, PlayTextPos);
            var play = _home.btn_Play.view;
            var at = LocalOf(play);
            Lend(play);
            guide.AddCeilRect(at, PlayHole);
            // The frame goes round the whole button, which is wider than the hole.
            guide._decoObj.size = play.size + new Vector2(40, 40);
            guide.SetHandClick(at + new Vector3(20, 0, 0));
        }

        /// <summary>Escape: the guide goes, whatever it was pointing at is handed back as it was.</summary>
        public void Skip()
        {
            if (stage == Stage.None) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            CancelStage();
            guide.ClearMask();
            guide.Hide();
        }

        void CancelStage()
        {
            _pending?.Cancel();
            _pending = null;
            Unhook();
            GiveBack();
            ReleaseBubble();
            stage = Stage.None;
        }

        void Lend(View control)
        {
            _lent = control;
            _lentParent = control.parent;
            _lentIndex = control.GetSiblingIndex();
            control.SetParent(view, true);
        }

        void GiveBack()
        {
            var c = _lent;
            _lent = null;
            if (c == null || c.destroyed || _lentParent == null || _lentParent.destroyed || c.parent != view) return;
            c.SetParent(_lentParent, true);
            c.SetSiblingIndex(_lentIndex);
        }

        void Hook(Button b, Action a)
        {
            _hooked = b; _hook = a;
            b.onClick.AddListener(a);
        }

        void Unhook()
        {
            if (_hooked != null && _hook != null) _hooked.onClick.RemoveListener(_hook);
            _hooked = null; _hook = null;
        }

        protected override void OnDestroy()
        {
            Unhook();
            if (_home != null && _home.m_gradeTip == guide) _home.m_gradeTip = null;
        }
    }
}
