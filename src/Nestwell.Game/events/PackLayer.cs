/*
 * Builds and runs the dialog for a timed offer, chosen by an id that also indexes the title, tip
 * and key tables. Each prefab path leads to Build, which lays out the bundle from the pack config,
 * stores the id on the component and wires the buttons. Buying goes from OnBuy through the
 * purchase service to Granted, which sets the lasting flags, opens the reward screen, saves and
 * removes the dialog. OnClose ends the offer without a grant. Both endings raise ON_NEXT_UI so the
 * pop-up queue moves on, and the first of them to run shuts out the other.
 */
using System;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// One of the five timed offers ("PackSell/EpicPack" … "PackSell/RemoveADs"): its bundle from
    /// "PackSell/PackConfig", bought through the purchase facade. Once paid for, the reward screen
    /// books the bundle; closing it grants nothing. Either way the next queued pop-up follows.
    /// </summary>
    public sealed class PackLayer : Behaviour
    {
        /// <summary>
        /// Set by Build right after the component is added; buying and granting both read the offer
        /// from it.
        /// </summary>
        public int packIndex;
        /// <summary>
        /// Set by whichever of Granted or OnClose runs first; from then on both of them, and OnBuy,
        /// return at once.
        /// </summary>
        bool _done;

        /// <summary>
        /// The order here must match the PackTimer ids and the two tables below, since one id
        /// indexes all three. A new offer needs an entry in each, as well as in PackTimer.Views.
        /// </summary>
        static readonly string[] EnglishTitles = { "Epic Pack", "Lucky Pack", "Luxury Pack", "Warm Welcome", "No More Ads" };
        static readonly string[] EnglishTips =
        {
            "A treasure of diamonds and boosters, only for a short while!",
            "Feeling lucky? Boosters for your next levels!",
            "The finest bundle: coins, diamonds and hours of free lives.",
            "A warm welcome gift, just once!",
            "Play without ads for good, with a bundle on top.",
        };
        /// <summary>
        /// Stem of both the language keys and the picture name: "lucky" gives "pack_lucky",
        /// "pack_lucky_tip" and "packs/lucky".
        /// </summary>
        static readonly string[] Keys = { "epic", "lucky", "luxury", "warm", "removeads" };

        /// <summary>
        /// Falls back to the English title when the language table returns null for the key. An
        /// empty translation is not null and would be shown as it is.
        /// </summary>
        public static string Title(int id) => LanguageMgr.Instance.GetStringByKey("pack_" + Keys[id]) ?? EnglishTitles[id];
        static string Tip(int id) => LanguageMgr.Instance.GetStringByKey("pack_" + Keys[id] + "_tip") ?? EnglishTips[id];

        /// <summary>The lucky and warm offers leave the ads on; the others also switch them off.</summary>
        public static bool RemovesAds(int id) => id != PackTimer.LUCKY_PACK && id != PackTimer.WARM_PACK;

        /// <summary>The store's product behind the offer: the entry's own name in the reward table.</summary>
        public static string ProductOf(int id) => ShopConfig.Load(ShopConfig.PackConfigPath).Entry(id)?.ids ?? "timed_pack_" + id.ToString(CultureInfo.InvariantCulture);

        public void OnBuy()
        {
            if (_done) return;
            AudioManger.getInstance().PlayButtonSound();
            // Nothing is granted here; the service gets Granted as a callback, and _done stays
            // false until that runs, so the dialog can still be closed meanwhile.
            PurchaseService.Instance.Buy(ProductOf(packIndex), Title(packIndex), Granted);
        }

        void Granted()
        {
            // The purchase can answer after the dialog was closed or torn down with its scene, so
            // both cases are checked before the view is used.
            if (_done || view.destroyed) return;
            _done = true;
            AudioManger.getInstance().PlaySound("ui_purchase", 0);
            var w = SaveManager.Instance.GetWalletData();
            if (RemovesAds(packIndex)) w.removeAds = true;
            if (packIndex == PackTimer.WARM_PACK)
            {
                w.isWarmPack = true;
                // The main panel, its left bar or the button may be absent, so the on-screen
                // countdown is only zeroed when it can be reached.
                var button = MainPanel.mainPanel?.leftBar?.packBtn;
                if (button != null) button.COUNT_TIME = 0;
                // Over on disk too, in case the game closes before the countdown's next tick.
                var s = SaveManager.Instance.GetSingleData();
                // Only the warm offer's own countdown is ended; if another offer is the stored
                // one, its time is left alone.
                if (s.packId == PackTimer.WARM_PACK) s.packTime = -1;
            }
            var config = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(packIndex);
            // The reward screen hangs from this dialog's parent, not from the dialog, because the
            // dialog is destroyed a few lines below.
            var layer = config == null ? null : Resources.Instantiate(RewardLayer.PrefabPath, view.parent)?.GetComponent<RewardLayer>();
            // The next pop-up is handed to the reward screen as its callback, so it does not open
            // on top of the rewards.
            if (layer != null) layer.SetReward(config.dict, () => EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null));
            else Log.Error("timed offer " + packIndex + " has no entry in " + ShopConfig.PackConfigPath);
            // Saving comes after the flags above are set, so the ad removal and the warm offer's
            // end reach the disk together.
            SaveManager.Instance.SaveGameData();
            UIManager.Instance.RemoveUIList(view);
            view.Destroy();
            // Without a reward screen nobody holds the callback, so the queue is moved on from
            // here; with one, raising the event here too would advance it twice.
            if (layer == null) EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, null);
        }

        public void OnClose()
        {
            if (_done) return;
            _done = true;
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
            EventMgr.Instance.TriggerEvent(EventType.ON_NEXT_UI, view);
        }

        [Prefab("PackSell/EpicPack")] static View BuildEpic() => Build(PackTimer.EPIC_PACK);
        [Prefab("PackSell/LuckyPack")] static View BuildLucky() => Build(PackTimer.LUCKY_PACK);
        [Prefab("PackSell/LuxuryPack")] static View BuildLuxury() => Build(PackTimer.LUXURY_PACK);
        [Prefab("PackSell/WarmPack")] static View BuildWarm() => Build(PackTimer.WARM_PACK);
        [Prefab("PackSell/RemoveADs")] static View BuildRemoveAds() => Build(PackTimer.REMOVEDADS);

        static View Build(int id)
        {
            // Strips the folder from the prefab path, so "PackSell/EpicPack" names the dialog
            // "EpicPack"; the paths in PackTimer.Views must keep that prefix.
            var name = PackTimer.Views[id].Substring("PackSell/".Length);
            var d = UiKit.Dialog(null, name, EnglishTitles[id], new Vector2(760, 600));
            // The dialog starts with the English title, and the attached LoadText carries the same
            // key that Title looks up.
            LoadText.Attach(d.title.view, "pack_" + Keys[id]);
            var bg = d.bg;
            var light = UiKit.Picture(bg, "light", "screens/light_rays", new Vector2(0, 120), new Vector2(420, 420));
            light.raycastTarget = false; light.color = new Color4(1, 0.92f, 0.6f, 0.4f);
            UiKit.Picture(bg, "art", "packs/" + Keys[id], new Vector2(0, 150), new Vector2(200, 160)).raycastTarget = false;
            var tip = UiKit.TextAt(bg, "tip", EnglishTips[id], 26, UiKit.Brown, new Vector2(0, 45), new Vector2(660, 60));
            tip.font = FontStyle.Body;
            LoadText.Attach(tip.view, "pack_" + Keys[id] + "_tip");

            var well = new View("items", bg) { localPosition = new Vector3(0, -80, 0), size = new Vector2(660, 170) };
            var wellImg = well.AddComponent<Image>();
            wellImg.sprite = Resources.LoadSprite("ui/panel_inner"); wellImg.type = ImageType.Sliced; wellImg.raycastTarget = false;
            var config = ShopConfig.Load(ShopConfig.PackConfigPath).Entry(id);
            // A missing config entry gives n = 0: the well stays empty and the loop, with its
            // division by perRow, never runs.
            int n = config?.dict.Count ?? 0;
            for (int i = 0; i < n; i++)
            {
                var step = config.dict[i];
                // Up to five items share one row; more are split over two, the first taking the
                // odd one. With 7 items perRow is 4, so item 5 lands in row 1, column 1, and inRow
                // is 3 for that row.
                int perRow = n <= 5 ? n : (n + 1) / 2, row = i / perRow, col = i % perRow, inRow = Math.Min(perRow, n - row * perRow);
                float y = n <= 5 ? 0 : 40 - row * 80;
                var cell = new View("item" + i.ToString(CultureInfo.InvariantCulture), well)
                {
                    localPosition = new Vector3((col - (inRow - 1) / 2f) * 120, y, 0), size = new Vector2(110, n <= 5 ? 150 : 80),
                };
                float icon = n <= 5 ? 72 : 52;
                UiKit.Picture(cell, "icon", "reward/tool" + ((int)step.type).ToString(CultureInfo.InvariantCulture), new Vector2(0, n <= 5 ? 14 : 8), new Vector2(icon, icon)).raycastTarget = false;
                var t = UiKit.TextAt(cell, "Text", RewardLayer.ItemText((int)step.type, step.num), n <= 5 ? 26 : 22, Color4.White, new Vector2(0, n <= 5 ? -44 : -28), new Vector2(120, 30));
                t.outlineWidth = 2; t.outlineColor = new Color4(0.45f, 0.22f, 0.08f, 1);
                t.raycastTarget = false;
            }
            // What the purchase does besides its bundle; a player whose ads are off already gains nothing by it.
            if (RemovesAds(id) && !SaveManager.Instance.GetWalletData().removeAds)
            {
                var noAds = UiKit.TextAt(bg, "noads", "No more ads", 24, new Color4(0.2f, 0.5f, 0.15f, 1), new Vector2(0, -185), new Vector2(500, 32));
                LoadText.Attach(noAds.view, "pack_noads");
            }
            var buy = UiKit.TextButton(bg, "buy", "ui/btn_green", "Buy", new Vector2(0, -245), new Vector2(260, 86));
            LoadText.Attach(buy.view.Find("label"), "buy");
            var pack = d.root.AddComponent<PackLayer>();
            pack.packIndex = id;
            buy.onClick.AddListener(pack.OnBuy);
            d.closeButton.onClick.AddListener(pack.OnClose);
            return d.root;
        }
    }
}
