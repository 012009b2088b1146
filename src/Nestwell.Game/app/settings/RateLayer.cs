using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Asks for a rating once a room is well on its way. Five stars is a promise to rate and never
    /// asks again; fewer stars still lead to the store page, and the next room asks again.
    /// </summary>
    public sealed class RateLayer : Behaviour
    {
        public const string PrefabPath = "Prefabs/RateLayer";
        /// <summary>Preference: 1 once the player chose five stars.</summary>
        public const string RateKey = "rate";
        /// <summary>The room step at which the request comes.</summary>
        public const int AskAtStep = 12;

        bool _closed;

        /// <summary>Whether the home should ask now: the room has just reached exactly step 12 and no five stars were given.</summary>
        public static bool ShouldAsk(int currentStep) => currentStep == AskAtStep && Prefs.GetInt(RateKey, 0) == 0;

        protected override void Awake()
        {
            var low = view.Find("bg/1to4star");
            var high = view.Find("bg/5star");
            Utils.popScale(low, 0.2f, 1);
            Utils.popScale(high, 0.3f, 1);
            low.GetComponent<Button>().onClick.AddListener(On1to4StarClick);
            high.GetComponent<Button>().onClick.AddListener(On5StarClick);
            view.Find("bg/close").GetComponent<Button>().onClick.AddListener(OnCloseClick);
        }

        public void On1to4StarClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlayButtonSound();
            StorePage.Open();
            Close();
        }

        public void On5StarClick()
        {
            if (_closed) return;
            Prefs.SetInt(RateKey, 1);
            AudioManger.getInstance().PlayButtonSound();
            StorePage.Open();
            Close();
        }

        public void OnCloseClick()
        {
            if (_closed) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            Close();
        }

        void Close()
        {
            _closed = true;
            view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "RateLayer", "Enjoying the game?", new Vector2(640, 520));
            LoadText.Attach(d.title.view, "rate_title");
            var bg = d.bg;
            for (int i = 0; i < 5; i++)
            {
                var star = UiKit.Picture(bg, "star" + i, "ui/icon_star", new Vector2((i - 2) * 92, 110), new Vector2(84, 84));
                star.raycastTarget = false;
            }
            var text = UiKit.TextAt(bg, "text", "Tell us how you like your new home!", 30, UiKit.Brown, new Vector2(0, -10), new Vector2(560, 90));
            text.font = FontStyle.Body;
            LoadText.Attach(text.view, "rate_text");
            var low = UiKit.TextButton(bg, "1to4star", "ui/btn_blue", "Could be better", new Vector2(-140, -170), new Vector2(250, 96));
            LoadText.Attach(low.view.Find("label"), "rate_low");
            var high = UiKit.TextButton(bg, "5star", "ui/btn_green", "Love it!", new Vector2(140, -170), new Vector2(250, 96));
            LoadText.Attach(high.view.Find("label"), "rate_high");
            d.root.AddComponent<RateLayer>();
            return d.root;
        }
    }
}
