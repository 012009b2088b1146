using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// "Prefabs/MoreGold": too little gold for a decoration. Play sends the player to win some;
    /// the shop button shows only in a build that has the shop.
    /// </summary>
    public sealed class MoreGold : NoticeLayer
    {
        public const string PrefabPath = "Prefabs/MoreGold";
        /// <summary>The level start screen, opened when there is a level and a life to play it with.</summary>
        public const string StartLayerPath = "Prefabs/StartLayer";

        protected override void Awake()
        {
            base.Awake();
            var shop = view.Find("bg/shop");
            bool hasShop = Resources.HasPrefab(ScreenLinks.ShopPath);
            shop.SetActive(hasShop);
            if (hasShop)
            {
                Utils.popScale(shop, 0.3f, 1);
                shop.GetComponent<Button>().onClick.AddListener(OnShopClick);
            }
            else
            {
                // Alone, the play button takes the middle.
                view.Find("bg/play").localPosition = new Vector3(0, view.Find("bg/play").localPosition.Y, 0);
            }
        }

        protected override void OnPlayButton() => OnPlayClick();

        /// <summary>Closes the prompt and opens what lets the player win gold now.</summary>
        public void OnPlayClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            var parent = view.parent;
            view.Destroy();
            if (ComingSoon.IsDue(Global.curLevel)) { ComingSoon.Open(parent); return; }
            if (ScreenLinks.OfferLivesIfNone(parent)) return;
            if (Resources.HasPrefab(StartLayerPath)) { Resources.Instantiate(StartLayerPath, parent); return; }
            // Until the level start screen exists, the level itself opens, as the home's play button does.
            ScreenLinks.LoadSceneBehindCover(parent, GameBoot.LevelScene);
        }

        public void OnShopClick()
        {
            var parent = view.parent;
            view.Destroy();
            ScreenLinks.OpenShop(parent);
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = Dialog("MoreGold", "More Gold", "more_gold_title", new Vector2(720, 520));
            var coins = UiKit.Picture(d.bg, "coins", "screens/coin_pile", new Vector2(0, 70), new Vector2(220, 150));
            coins.raycastTarget = false; coins.preserveAspect = true;
            var text = UiKit.TextAt(d.bg, "content", "Not enough gold! Win levels to earn more.", 32, UiKit.Brown,
                new Vector2(0, -60), new Vector2(600, 80));
            LoadText.Attach(text.view, "more_gold_text");
            var play = UiKit.TextButton(d.bg, "play", "ui/btn_green", "Play", new Vector2(-140, -175), new Vector2(250, 96));
            LoadText.Attach(play.view.Find("label"), "play");
            var shop = UiKit.TextButton(d.bg, "shop", "ui/btn_blue", "Shop", new Vector2(140, -175), new Vector2(250, 96));
            LoadText.Attach(shop.view.Find("label"), "shop");
            d.root.AddComponent<MoreGold>();
            return d.root;
        }
    }
}
