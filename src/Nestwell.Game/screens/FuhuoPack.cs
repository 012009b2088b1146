/*
 * Sells one of two booster packs as a way to keep playing, and otherwise passes the refusal on.
 * Awake wires a buy button for each pack and fills in its items from the shop config. OnBuyClick
 * hands the purchase to PurchaseService, whose callback Granted shows the rewards and runs
 * callBack; OnCloseClick runs closeCallBack instead. Both endings set _done, so only one of the
 * callbacks given to Init can run.
 */
using System.Globalization;
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The last chance before a loss, offered once per level from level 10: two packs of boosters
    /// that also revive the level. A pack is an offer a store would sell, so it is bought through
    /// the purchase facade. Declining leads to the lose screen.
    /// </summary>
    public sealed class FuhuoPack : Behaviour
    {
        public const string PrefabPath = "PackSell/FuhuoPack";
        /// <summary>Entries of "PackSell/PackConfig" behind the two packs.</summary>
        public static readonly int[] PackEntries = { 5, 6 };
        /// <summary>Product names of the two packs at the store.</summary>
        public static readonly string[] PackProducts = { "revive_pack_small", "revive_pack_big" };

        /// <summary>
        /// Holds the config entry of the bought pack, 5 or 6, and not its position 0 or 1.
        /// </summary>
        public int packIndex;
        public static readonly string[] Lights = { "screens/light_rays", "screens/light_rays2" };
        public Image Light;
        public int m_time;
        public Action callBack, closeCallBack;
        /// <summary>
        /// Set when a pack is granted or the offer is declined, after which taps do nothing.
        /// </summary>
        bool _done;

        protected override void Awake()
        {
            Light = view.Find("bg/light")?.GetComponent<Image>();
            var close = view.Find("bg/close").GetComponent<Button>();
            close.onClick.AddListener(OnCloseClick);
            BackKey.Attach(view, close);
            for (int i = 0; i < PackEntries.Length; i++)
            {
                // Each handler needs its own copy. A for loop has one shared variable, so
                // capturing i would give both buttons the value 2, past the end of PackProducts.
                int pack = i;
                view.Find("bg/pack" + i + "/buy").GetComponent<Button>().onClick.AddListener(() => OnBuyClick(pack));
                ShowContents(view.Find("bg/pack" + i + "/items"), PackEntries[i]);
            }
            // SwitchLight uses Light without a null check, so the timer only starts when the image
            // was found.
            if (Light != null) InvokeRepeating(SwitchLight, 0.5f, 0.5f);
        }

        public void Init(Action callBack, Action closeCallBack)
        {
            this.callBack = callBack;
            this.closeCallBack = closeCallBack;
        }

        void SwitchLight()
        {
            m_time++;
            // Build starts with the first picture, and m_time is 1 on the first tick, so that tick
            // already changes to the second; even counts return to the first.
            Light.sprite = Resources.LoadSprite(Lights[m_time % 2]);
        }

        /// <summary>The pack's items as icons with their amounts.</summary>
        static void ShowContents(View items, int entry)
        {
            var config = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(entry);
            // A missing entry is logged and leaves the item area empty, while the pack and its buy
            // button remain.
            if (config == null) { Log.Error("pack entry " + entry + " missing from " + ShopConfig.PackConfigPath); return; }
            int n = config.dict.Count;
            for (int i = 0; i < n; i++)
            {
                var step = config.dict[i];
                // Items fill rows of two from the left, at x -55 and 55, each row 105 lower. Item
                // 3 is column 1, row 1, so it sits at (55, -50). A lone item is centred instead.
                int col = i % 2, row = i / 2;
                float x = n == 1 ? 0 : col * 110 - 55;
                var cell = new View("item" + i, items) { localPosition = new Vector3(x, 55 - row * 105, 0), size = new Vector2(100, 100) };
                UiKit.Picture(cell, "icon", "reward/tool" + (int)step.type, new Vector2(0, 10), new Vector2(72, 72)).raycastTarget = false;
                var t = UiKit.TextAt(cell, "Text", RewardLayer.ItemText((int)step.type, step.num), 28, Color4.White, new Vector2(0, -36), new Vector2(110, 36));
                t.outlineWidth = 2.5f; t.outlineColor = new Color4(0.45f, 0.22f, 0.08f, 1);
            }
        }

        /// <summary>Buys pack 0 or 1 through the store: once paid for, its rewards are shown and booked and the level plays on.</summary>
        public void OnBuyClick(int pack)
        {
            if (_done) return;
            AudioManger.getInstance().PlayButtonSound();
            // The name passed to the store follows the player's language and falls back to English
            // when the key has no text.
            var name = LanguageMgr.Instance.GetStringByKey(pack == 0 ? "pack_small" : "pack_big") ?? (pack == 0 ? "Helper pack" : "Super pack");
            // _done isn't set yet, so a purchase that never calls back leaves the offer open for
            // another try or for closing.
            PurchaseService.Instance.Buy(PackProducts[pack], name, () => Granted(pack));
        }

        void Granted(int pack)
        {
            if (_done) return;
            AudioManger.getInstance().PlaySound("ui_purchase", 0);
            packIndex = PackEntries[pack];
            SaveManager.Instance.SaveGameData();
            // The reward screen is placed under this view's parent so that it outlives this view.
            // If the entry is missing, no rewards appear but the level is still revived.
            var config = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(packIndex);
            if (config != null)
                Resources.Instantiate(RewardLayer.PrefabPath, view.parent)?.GetComponent<RewardLayer>()?.SetReward(config.dict, null);
            _done = true;
            view.Destroy();
            // Runs last, when this offer is already gone and the reward screen is in place.
            callBack?.Invoke();
        }

        public void OnCloseClick()
        {
            if (_done) return;
            _done = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
            closeCallBack?.Invoke();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "FuhuoPack", "Last chance!", new Vector2(760, 600));
            LoadText.Attach(d.title.view, "pack_title");
            var bg = d.bg;
            var light = UiKit.Picture(bg, "light", Lights[0], new Vector2(0, -10), new Vector2(620, 620));
            light.raycastTarget = false; light.color = new Color4(1, 0.92f, 0.6f, 0.45f);
            // Drawn behind the other children of the panel, so the rays don't cover the text or
            // the packs.
            light.view.SetAsFirstSibling();

            var tip = UiKit.TextAt(bg, "tip", "Take a pack and get 5 more moves!", 28, UiKit.Brown, new Vector2(0, 190), new Vector2(640, 44));
            tip.font = FontStyle.Body;
            LoadText.Attach(tip.view, "pack_tip");

            for (int i = 0; i < PackEntries.Length; i++)
            {
                // "pack0" and "pack1", with "items" and "buy" inside, are the paths Awake looks
                // up. At x -175 and 175 and 320 wide, the two leave a gap of 30 between them.
                var pack = new View("pack" + i, bg) { localPosition = new Vector3(i == 0 ? -175 : 175, -50, 0), size = new Vector2(320, 380) };
                var well = pack.AddComponent<Image>();
                well.sprite = Resources.LoadSprite("ui/panel_inner"); well.type = ImageType.Sliced; well.raycastTarget = false;
                var name = UiKit.TextAt(pack, "name", i == 0 ? "Helper pack" : "Super pack", 30, UiKit.Brown, new Vector2(0, -28), new Vector2(280, 40));
                name.view.anchor = new Vector2(0.5f, 1);
                LoadText.Attach(name.view, i == 0 ? "pack_small" : "pack_big");
                // Left empty here; ShowContents fills it from the config when the screen wakes.
                _ = new View("items", pack) { localPosition = new Vector3(0, 10, 0), size = new Vector2(240, 200) };
                var buy = UiKit.TextButton(pack, "buy", "ui/btn_green", "Buy", new Vector2(0, -145), new Vector2(220, 84));
                LoadText.Attach(buy.view.Find("label"), "buy");
                Utils.popScale(buy.view, 0.2f + 0.1f * i, 1);
            }

            d.root.AddComponent<FuhuoPack>();
            return d.root;
        }
    }
}
