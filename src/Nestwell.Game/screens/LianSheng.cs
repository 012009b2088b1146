using System;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The win streak screen: wins in a row light up to three stages, and the next level starts with
    /// that many free specials (a colour clear, then a fly clear, then a column clear). Play goes on
    /// to the next level's start screen; a loss or a quit starts the count again.
    /// </summary>
    public sealed class LianSheng : Behaviour
    {
        public const string PrefabPath = "Prefabs/Liansheng";
        /// <summary>The specials each reached stage brings, in order.</summary>
        public static readonly string[] StageSprites = { "m3game/box/box_color", "m3game/box/box_fly", "m3game/box/box_col" };
        public const int Stages = 3;
        /// <summary>The frame of a reached stage (it carries its own check mark).</summary>
        public const string ReachedFrame = "screens/tool_selected";

        /// <summary>One view per stage; a reached stage shows its special in full colour in a checked frame.</summary>
        public View[] rewards = new View[Stages];
        public string[] itemSps = StageSprites;
        public int winCount;
        public Action callBack;
        bool _closed;

        public void SetCallbak(Action cb) => callBack = cb;

        protected override void Awake()
        {
            for (int i = 0; i < Stages; i++) rewards[i] = view.Find("bg/stages/stage" + i);
            view.Find("bg/play").GetComponent<Button>().onClick.AddListener(OnGoClick);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
            Utils.popScale(view.Find("bg/play"), 0.2f, 1);
            ShowStages();
        }

        /// <summary>Lights the stages the current count has reached (a count above three shows all three).</summary>
        public void ShowStages()
        {
            var s = SaveManager.Instance.GetSingleData();
            winCount = Math.Min(Math.Max(s.winCount, 0), Stages);
            for (int i = 0; i < Stages; i++)
            {
                bool reached = winCount >= i + 1;
                var icon = rewards[i].Find("icon").GetComponent<Image>();
                icon.sprite = Resources.LoadSprite(itemSps[i]);
                icon.color = reached ? Color4.White : new Color4(0.55f, 0.55f, 0.6f, 0.45f);
                rewards[i].GetComponent<Image>().sprite = Resources.LoadSprite(reached ? ReachedFrame : "ui/panel_inner");
            }
        }

        public void OnGoClick()
        {
            if (_closed) return;
            _closed = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            var parent = view.parent;
            view.Destroy();
            if (Global.curLevel > Global.MaxLevel) ScreenLinks.Open(ComingSoon.PrefabPath, parent);
            else if (SaveManager.Instance.IsNoEnoughLife()) ScreenLinks.Open(LifeLayer.PrefabPath, parent);
            else ScreenLinks.Open(StartLayer.PrefabPath, parent);
            callBack?.Invoke();
        }

        public void OnCloseClick()
        {
            if (_closed) return;
            _closed = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
            callBack?.Invoke();
        }

        protected override void OnDestroy() => EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, view);

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "Liansheng", "Win Streak", new Vector2(760, 560));
            LoadText.Attach(d.title.view, "streak_title");
            var bg = d.bg;
            var tip = UiKit.TextAt(bg, "tip", "Win levels in a row: the next level starts with free boosters!", 30, UiKit.Brown, new Vector2(0, 150), new Vector2(660, 90));
            tip.font = FontStyle.Body;
            LoadText.Attach(tip.view, "streak_tip");
            var stages = new View("stages", bg) { localPosition = new Vector3(0, -10, 0), size = new Vector2(660, 200) };
            for (int i = 0; i < Stages; i++)
            {
                var stage = new View("stage" + i, stages) { localPosition = new Vector3((i - 1) * 210, 0, 0), size = new Vector2(170, 170) };
                var img = stage.AddComponent<Image>();
                img.sprite = Resources.LoadSprite("ui/panel_inner"); img.type = ImageType.Sliced;
                var icon = UiKit.Picture(stage, "icon", StageSprites[i], new Vector2(0, 12), new Vector2(104, 104));
                icon.raycastTarget = false;
                var wins = UiKit.TextAt(stage, "wins", (i + 1).ToString(CultureInfo.InvariantCulture), 36, Color4.White, new Vector2(0, -62), new Vector2(80, 48));
                wins.outlineWidth = 2.5f; wins.outlineColor = UiKit.Brown;
            }
            var play = UiKit.TextButton(bg, "play", "ui/btn_green", "Play", new Vector2(0, -190), new Vector2(280, 100));
            LoadText.Attach(play.view.Find("label"), "play");
            d.root.AddComponent<LianSheng>();
            return d.root;
        }
    }

    /// <summary>The streak's badge: the special of the highest stage reached, hidden without a streak.</summary>
    public sealed class LianShengWazi : Behaviour
    {
        public string[] waziSp = LianSheng.StageSprites;

        protected override void Start() => Refresh();

        public void Refresh()
        {
            var s = SaveManager.Instance.GetSingleData();
            bool show = s.winStreakOpen && s.winCount >= 1;
            view.SetActive(show);
            if (!show) return;
            GetComponent<Image>().sprite = Resources.LoadSprite(waziSp[Math.Min(s.winCount, LianSheng.Stages) - 1]);
        }
    }

    /// <summary>
    /// The home's streak button ("Prefabs/StreakTimer"): hidden until the streak is open; a tap opens
    /// the streak screen over the home.
    /// </summary>
    public sealed class StreakTimer : Behaviour
    {
        public const string PrefabPath = "Prefabs/StreakTimer";
        public Text timeTxt;

        protected override void Awake()
        {
            timeTxt = view.Find("text").GetComponent<Text>();
            GetComponent<Button>().onClick.AddListener(OnStreakClick);
        }

        protected override void Start() => Show();

        public void Show()
        {
            var s = SaveManager.Instance.GetSingleData();
            if (!s.winStreakOpen)
            {
                s.winCount = -1;
                view.SetActive(false);
                return;
            }
            view.SetActive(true);
            view.Find("wazi")?.GetComponent<LianShengWazi>()?.Refresh();
        }

        public void OnStreakClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            var up = view.parent?.parent ?? view.parent;
            ScreenLinks.Open(LianSheng.PrefabPath, up);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var b = UiKit.Picture(null, "StreakTimer", "ui/btn_round_blue", Vector2.Zero, new Vector2(110, 110));
            var v = b.view;
            var cup = UiKit.Picture(v, "icon", "screens/streak_badge", new Vector2(0, 6), new Vector2(84, 84));
            cup.raycastTarget = false;
            var text = UiKit.TextAt(v, "text", "Streak", 24, Color4.White, new Vector2(0, -56), new Vector2(150, 36));
            text.outlineWidth = 2; text.outlineColor = UiKit.Brown;
            LoadText.Attach(text.view, "streak_button");
            var wazi = UiKit.Picture(v, "wazi", LianSheng.StageSprites[0], new Vector2(38, 38), new Vector2(48, 48));
            wazi.raycastTarget = false;
            wazi.view.AddComponent<LianShengWazi>();
            v.AddComponent<Button>();
            v.AddComponent<StreakTimer>();
            return v;
        }
    }
}
