using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The gear in the corner of the board: a tap pops out music, sound and quit one after another
    /// over a dark backdrop; a second tap (or a tap on the backdrop) folds them away again. Quit asks
    /// first (the quit confirmation), it never leaves the level by itself.
    /// </summary>
    public sealed class Setting : Behaviour
    {
        public const string PrefabPath = "Prefabs/Setting";
        /// <summary>Seconds the gear stays locked after a tap: the longest fold plus a little.</summary>
        public const float LockTime = 0.45f;
        /// <summary>Where the menu goes back among its siblings once folded on the board (above the background).</summary>
        public const int RestingSiblingIndex = 1;
        /// <summary>The lesson overlay's view on the board: while it shows, the gear rests above it.</summary>
        public const string OverlayName = "guide";

        public Button setBtn, musicBtn, soundBtn, quitBtn;
        public View mask;
        public bool isGaming, isClick, isOpen;

        protected override void Awake()
        {
            mask = view.Find("mask");
            setBtn = view.Find("set").GetComponent<Button>();
            // The gear and its buttons are fitted as one; the backdrop keeps covering the screen.
            float s = Utils.FitScale();
            setBtn.view.localScale = new Vector3(s, s, 1);
            musicBtn = view.Find("set/music").GetComponent<Button>();
            soundBtn = view.Find("set/sound").GetComponent<Button>();
            quitBtn = view.Find("set/quit").GetComponent<Button>();
            setBtn.onClick.AddListener(settingClick);
            mask.GetComponent<Button>().onClick.AddListener(OnMaskClick);
            musicBtn.onClick.AddListener(OnMusicClick);
            soundBtn.onClick.AddListener(OnSoundClick);
            quitBtn.onClick.AddListener(OnQuitClick);
            mask.SetActive(false);
            foreach (var b in new[] { musicBtn, soundBtn, quitBtn }) b.view.localScale = new Vector3(0, 0, 1);
            var audio = AudioManger.getInstance();
            ShowSwitches();
            if (!audio.isMusic) SettingMusic.current?.source?.Stop();
        }

        /// <summary>The off pictures where a switch is off.</summary>
        void ShowSwitches()
        {
            var audio = AudioManger.getInstance();
            SwitchIcon(musicBtn, audio.isMusic ? "ui/icon_music_on" : "ui/icon_music_off");
            SwitchIcon(soundBtn, audio.isSound ? "ui/icon_sound_on" : "ui/icon_sound_off");
        }

        static void SwitchIcon(Button b, string key) => b.view.Find("icon").GetComponent<Image>().sprite = Resources.LoadSprite(key);

        public void settingClick()
        {
            if (isClick) return;
            AudioManger.getInstance().PlayButtonSound();
            Toggle();
        }

        public void OnMaskClick()
        {
            if (isClick) return;
            AudioManger.getInstance().PlayButtonSound();
            Toggle();
        }

        /// <summary>Folds the menu away if it is out (Escape on the board does this before asking to quit).</summary>
        public void CloseIfOpen()
        {
            if (isOpen && !isClick) Toggle();
        }

        void Toggle()
        {
            isClick = true;
            setBtn.interactable = false;
            if (!isOpen)
            {
                mask.SetActive(true);
                Pop(musicBtn.view, 0f);
                Pop(soundBtn.view, 0.1f);
                Pop(quitBtn.view, 0.2f);
                if (isGaming) view.SetAsLastSibling();
            }
            else
            {
                mask.SetActive(false);
                Fold(musicBtn.view, 0.2f);
                Fold(soundBtn.view, 0.1f);
                Fold(quitBtn.view, 0f);
                if (isGaming) Invoke(Rest, LockTime);
            }
            isOpen = !isOpen;
            Invoke(() => { isClick = false; setBtn.interactable = true; }, LockTime);
        }

        /// <summary>
        /// Back to its resting place on the board: just above the background, or above a lesson's
        /// overlay while one shows, so the gear stays usable during a lesson as Escape does.
        /// </summary>
        public void Rest()
        {
            var overlay = view.parent?.Find(OverlayName);
            if (overlay != null && overlay.activeSelf && !overlay.destroyed)
            {
                view.SetSiblingIndex(overlay.GetSiblingIndex() + 1);
                return;
            }
            view.SetSiblingIndex(RestingSiblingIndex);
        }

        static void Pop(View v, float delay)
        {
            Tween.Kill(v);
            v.localScale = new Vector3(0, 0, 1);
            var s = Tween.Sequence(v);
            s.AppendInterval(delay);
            s.Append(v.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.15f));
            s.Append(v.TweenScale(Vector3.One, 0.1f));
        }

        static void Fold(View v, float delay)
        {
            Tween.Kill(v);
            var s = Tween.Sequence(v);
            s.AppendInterval(delay);
            s.Append(v.TweenScale(new Vector3(0, 0, 1), 0.1f));
        }

        public void OnMusicClick()
        {
            var audio = AudioManger.getInstance();
            audio.SetMusic(!audio.isMusic);
            ShowSwitches();
        }

        public void OnSoundClick()
        {
            var audio = AudioManger.getInstance();
            audio.SetSound(!audio.isSound);
            ShowSwitches();
        }

        public void OnQuitClick()
        {
            if (isClick) return;
            AudioManger.getInstance().PlayButtonSound();
            Toggle();
            ScreenLinks.Open(QuitLayer.PrefabPath, view.parent);
            isClick = true;
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("Setting") { stretch = true };
            var mask = new View("mask", root) { stretch = true };
            mask.AddComponent<Image>().color = UiKit.Backdrop;
            mask.AddComponent<Button>().pressScale = 1f;
            // The gear sits in the top right corner; its buttons drop out below it.
            var set = RoundIcon(root, "set", "ui/btn_round_green", "ui/icon_settings", Vector2.Zero);
            set.anchor = new Vector2(1, 1);
            set.localPosition = new Vector3(-66, -66, 0);
            RoundIcon(set, "music", "ui/btn_round_blue", "ui/icon_music_on", new Vector2(0, -112));
            RoundIcon(set, "sound", "ui/btn_round_blue", "ui/icon_sound_on", new Vector2(0, -212));
            RoundIcon(set, "quit", "ui/btn_round_blue", "ui/icon_quit", new Vector2(0, -312));
            root.AddComponent<Setting>();
            return root;
        }

        static View RoundIcon(View parent, string name, string bgKey, string iconKey, Vector2 pos)
        {
            var b = UiKit.Picture(parent, name, bgKey, pos, new Vector2(92, 92));
            var icon = UiKit.Picture(b.view, "icon", iconKey, new Vector2(0, 3), new Vector2(56, 56));
            icon.raycastTarget = false;
            b.view.AddComponent<Button>();
            return b.view;
        }
    }
}
