using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The designer's panel in the "game" scene during a test play: back to the editor, the next
    /// or previous level, and double or normal speed.
    /// </summary>
    public sealed class TestMode : Behaviour
    {
        /// <summary>True once the editor started a test play in this run of the program.</summary>
        public static bool active { get => _active.Value; set => _active.Value = value; }
        static readonly PerCore<bool> _active = new PerCore<bool>();
        /// <summary>The speed the designer chose; it stays over next and previous.</summary>
        static float speed { get => _speed.Value <= 0 ? 1 : _speed.Value; set => _speed.Value = value; }
        static readonly PerCore<float> _speed = new PerCore<float>();

        public Button editBtn, nextBtn, prevBtn, speedBtn, normalBtn;

        /// <summary>Plays level n as a test: the level to play and the player's level become n, saved.</summary>
        public static void Begin(int level)
        {
            active = true;
            Global.curLevel = level;
            SaveManager.Instance.GetWalletData().gameLevel = level;
            SaveManager.Instance.SaveGameData();
            EngineCore.Require().Scenes.LoadScene(GameScene.SceneName);
        }

        /// <summary>Adds the panel to the level scene when the level is a test play.</summary>
        public static TestMode AddTo(View root)
        {
            if (!active && !Global.isDebug) return null;
            var panel = new View("TestMode", root) { anchor = new Vector2(1, 0), localPosition = new Vector3(-86, 250, 0), size = new Vector2(160, 380) };
            var t = panel.AddComponent<TestMode>();
            float y = 150;
            Button Add(string name, string sprite, string label)
            {
                var b = UiKit.TextButton(panel, name, sprite, label, new Vector2(0, y), new Vector2(150, 58));
                y -= 74;
                return b;
            }
            t.editBtn = Add("edit", "ui/btn_orange", "Edit");
            t.prevBtn = Add("previous", "ui/btn_blue", "Previous");
            t.nextBtn = Add("next", "ui/btn_blue", "Next");
            t.speedBtn = Add("speed", "ui/btn_green", "Speed x2");
            t.normalBtn = Add("normal", "ui/btn_grey", "Normal");
            t.editBtn.onClick.AddListener(t.OnEdit);
            t.nextBtn.onClick.AddListener(() => t.Step(+1));
            t.prevBtn.onClick.AddListener(() => t.Step(-1));
            t.speedBtn.onClick.AddListener(() => t.SetSpeed(2));
            t.normalBtn.onClick.AddListener(() => t.SetSpeed(1));
            // Levels without a file are never offered.
            t.nextBtn.view.SetActive(DesignerLevels.Playable(Global.curLevel + 1));
            t.prevBtn.view.SetActive(DesignerLevels.Playable(Global.curLevel - 1));
            return t;
        }

        protected override void Start() => EngineCore.Require().Clock.timeScale = speed;

        protected override void OnDestroy() => EngineCore.Require().Clock.timeScale = 1;

        public void OnEdit() => EngineCore.Require().Scenes.LoadScene(EditerScene.SceneName);

        public void Step(int delta)
        {
            int level = Global.curLevel + delta;
            if (!DesignerLevels.Playable(level)) return;
            Begin(level);
        }

        public void SetSpeed(float s)
        {
            speed = s;
            EngineCore.Require().Clock.timeScale = s;
        }
    }
}
