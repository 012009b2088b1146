/*
 * Builds the home's settings dialog and runs it. Build lays out the tree and Awake finds the
 * buttons again by path, so a name changed in one must change in the other. The music and sound
 * rows keep no state of their own: a press flips the flag in AudioManger, and ShowSwitches redraws
 * both rows from there. Language hides the dialog behind a picker, while title screen and editor
 * each load another scene. Those two set isClick, which then blocks both of them and close.
 */
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The home's settings: music and sound switches, the language picker, back to the title
    /// screen, the level editor (designer mode only) and close. The home opens it with <see cref="Open"/>.
    /// </summary>
    public sealed class SettingLayer : Behaviour
    {
        public const string PrefabPath = "Prefabs/SettingLayer";

        public Button musicBtn, soundBtn, langBtn, quitBtn, editBtn, closeBtn;
        /// <summary>
        /// Set once a scene load has been asked for and not cleared in this class, so a second
        /// press cannot start another load.
        /// </summary>
        public bool isClick;
        View _bg;

        /// <summary>The home's settings button: opens the dialog over the given view (the home's bar parent).</summary>
        public static SettingLayer Open(View parent)
        {
            AudioManger.getInstance().PlayButtonSound();
            // Gives null when the prefab yields no view or the view carries no SettingLayer, so a
            // caller has to allow for that.
            return Resources.Instantiate(PrefabPath, parent)?.GetComponent<SettingLayer>();
        }

        protected override void Awake()
        {
            _bg = view.Find("bg");
            musicBtn = view.Find("bg/music").GetComponent<Button>();
            soundBtn = view.Find("bg/sound").GetComponent<Button>();
            langBtn = view.Find("bg/language").GetComponent<Button>();
            quitBtn = view.Find("bg/quit").GetComponent<Button>();
            editBtn = view.Find("bg/edit").GetComponent<Button>();
            closeBtn = view.Find("bg/close").GetComponent<Button>();
            musicBtn.onClick.AddListener(OnMusicClick);
            soundBtn.onClick.AddListener(OnSoundClick);
            langBtn.onClick.AddListener(OnLangueClick);
            quitBtn.onClick.AddListener(OnQuit2Click);
            editBtn.onClick.AddListener(OnEditClick);
            closeBtn.onClick.AddListener(OnCloseClick);
            // The editor button is built and wired in either mode and only hidden outside designer
            // mode, which lets the lookups above run without a special case.
            editBtn.view.SetActive(Global.isDebug);
            ShowSwitches();
        }

        /// <summary>Pops in again each time it is shown (the language picker hides it meanwhile).</summary>
        protected override void OnEnable()
        {
            // The panel is known only after Awake has found it; until then there is nothing to
            // pop.
            if (_bg != null) Utils.FitAndPop(_bg);
        }

        void ShowSwitches()
        {
            var audio = AudioManger.getInstance();
            ShowSwitch(musicBtn, audio.isMusic, "ui/icon_music_on", "ui/icon_music_off");
            ShowSwitch(soundBtn, audio.isSound, "ui/icon_sound_on", "ui/icon_sound_off");
        }

        static void ShowSwitch(Button b, bool on, string onKey, string offKey)
        {
            // Both pictures change together, and only the sprite is replaced, so the tint
            // SwitchRow gave the icon stays.
            b.view.Find("icon").GetComponent<Image>().sprite = Resources.LoadSprite(on ? onKey : offKey);
            b.view.Find("toggle").GetComponent<Image>().sprite = Resources.LoadSprite(on ? "ui/toggle_on" : "ui/toggle_off");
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

        public void OnLangueClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            var picker = ScreenLinks.Open(SetLanguage.PrefabPath, view.parent);
            // Without a picker the dialog stays visible; hiding it anyway would leave the player
            // with neither.
            if (picker == null) return;
            // The picker gets hold of this view before it is hidden, as the dialog is only
            // switched off here, not destroyed.
            picker.GetComponent<SetLanguage>().preObj = view;
            view.SetActive(false);
        }

        public void OnQuit2Click()
        {
            if (isClick) return;
            isClick = true;
            AudioManger.getInstance().PlayButtonSound();
            EngineCore.Require().Scenes.LoadScene(StartScene.SceneName);
        }

        public void OnEditClick()
        {
            if (isClick) return;
            isClick = true;
            AudioManger.getInstance().PlayButtonSound();
            EngineCore.Require().Scenes.LoadScene(EditerScene.SceneName);
        }

        public void OnCloseClick()
        {
            // Once a scene load is under way the dialog stays up until the scene goes.
            if (isClick) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "SettingLayer", "Settings", new Vector2(640, 540));
            LoadText.Attach(d.title.view, "settings_title");
            var bg = d.bg;
            // Heights run downwards from the panel's middle. Rows are 84 tall, so music spans 83
            // to 167 and sound -17 to 67, leaving a gap of 16; the language button's top edge is
            // at -35.
            SwitchRow(bg, "music", "ui/icon_music_on", "Music", "music", 125);
            SwitchRow(bg, "sound", "ui/icon_sound_on", "Sound", "sound", 25);
            var lang = UiKit.TextButton(bg, "language", "ui/btn_blue", "Language", new Vector2(0, -80), new Vector2(420, 90));
            LoadText.Attach(lang.view.Find("label"), "language");
            var quit = UiKit.TextButton(bg, "quit", "ui/btn_orange", "Title screen", new Vector2(0, -185), new Vector2(420, 90));
            LoadText.Attach(quit.view.Find("label"), "settings_quit");
            // Designer mode only: straight into the level editor.
            var edit = UiKit.TextButton(bg, "edit", "ui/btn_grey", "Editor", new Vector2(-235, -236), new Vector2(110, 46));
            LoadText.Attach(edit.view.Find("label"), "settings_editor");
            // Added last, when the children that Awake looks up are already in the tree.
            d.root.AddComponent<SettingLayer>();
            return d.root;
        }

        /// <summary>An icon, its name and a switch; the whole row is the button.</summary>
        static void SwitchRow(View bg, string name, string iconKey, string text, string key, float y)
        {
            var row = new View(name, bg) { localPosition = new Vector3(0, y, 0), size = new Vector2(480, 84) };
            var rowImg = row.AddComponent<Image>();
            rowImg.sprite = Resources.LoadSprite("ui/panel_inner"); rowImg.type = ImageType.Sliced;
            // Across the 480 wide row the icon spans -220 to -160, the label -140 to 100 and the
            // toggle 120 to 230, so a wider label would run into one of them.
            var icon = UiKit.Picture(row, "icon", iconKey, new Vector2(-190, 0), new Vector2(60, 60));
            // The icon and the toggle let presses through to the row, which holds the button.
            icon.raycastTarget = false;
            icon.color = new Color4(0.25f, 0.45f, 0.8f, 1);
            var label = UiKit.TextAt(row, "label", text, 34, UiKit.Brown, new Vector2(-20, 2), new Vector2(240, 60));
            label.alignment = TextAnchor.MiddleLeft;
            LoadText.Attach(label.view, key);
            var toggle = UiKit.Picture(row, "toggle", "ui/toggle_on", new Vector2(175, 0), new Vector2(110, 56));
            toggle.raycastTarget = false;
            row.AddComponent<Button>();
        }
    }
}
