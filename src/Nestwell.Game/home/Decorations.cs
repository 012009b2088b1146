using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// A decoration object of the room: its picture shows the chosen style once its step is
    /// bought. A tap on a bought decoration opens the style picker.
    /// </summary>
    public sealed class StepObj : Behaviour, IPointerClickHandler
    {
        public Step selfStep;
        public View otherSelf;
        public Sprite[] otherSps = System.Array.Empty<Sprite>();
        public bool isUnlock;
        public OpenBuyButton openBuyButton;
        public bool touchEnable = true;
        /// <summary>Extras this decoration covers once shown (the worn thing it replaces).</summary>
        public View[] hides = System.Array.Empty<View>();
        /// <summary>Whether each of those shows in the room when nothing covers it.</summary>
        public bool[] hidesShown = System.Array.Empty<bool>();
        /// <summary>Tap gate shared by every decoration: closed for 0.4 s after a tap.</summary>
        public static bool isTouch { get => _isTouch.Value; set => _isTouch.Value = value; }
        static readonly PerCore<bool> _isTouch = new PerCore<bool>(true);
        public const float TapGate = 0.4f;

        /// <summary>Where the buttons stand, from the decoration's pivot (zero: on it).</summary>
        public Vector2 buttonOffset;
        /// <summary>The buttons' place in the room's own coordinates.</summary>
        public Vector3 ButtonLocalPosition => view.localPosition + new Vector3(buttonOffset, 0);
        /// <summary>The buttons' place on screen.</summary>
        public Vector3 ButtonPosition => new Vector3(view.LocalToWorld(buttonOffset), view.position.Z);

        /// <summary>The style the picture shows (kept with the picture, so nothing is found by comparing pictures).</summary>
        public int shownIndex;

        public Image image { get; private set; }
        Image _twinImage;

        protected override void Awake()
        {
            image = GetComponent<Image>();
            image.alphaHitTestMinimumThreshold = 0.1f;
            if (otherSelf != null)
            {
                _twinImage = otherSelf.GetComponent<Image>();
                if (_twinImage != null) _twinImage.alphaHitTestMinimumThreshold = 0.1f;
                otherSelf.AddComponent<TwinTap>().owner = this;
            }
        }

        protected override void OnEnable() { otherSelf?.SetActive(true); ShowHides(false); }
        protected override void OnDisable() { if (otherSelf != null && !otherSelf.destroyed) otherSelf.SetActive(false); ShowHides(true); }

        void ShowHides(bool uncovered)
        {
            for (int i = 0; i < hides.Length; i++)
                if (hides[i] != null && !hides[i].destroyed) hides[i].SetActive(uncovered && (i >= hidesShown.Length || hidesShown[i]));
        }

        /// <summary>Shows style k (the picture loaded from the room when needed).</summary>
        public void ShowStyle(int k)
        {
            shownIndex = k;
            image.sprite = MainPanel.RoomStyle(selfStep, k);
            image.SetNativeSize();
            SyncTwin();
        }

        protected override void Update() => SyncTwin();

        /// <summary>The twin follows the decoration's style and colour (so it fades with it).</summary>
        void SyncTwin()
        {
            if (_twinImage == null) return;
            if (shownIndex >= 0 && shownIndex < otherSps.Length && otherSps[shownIndex] != null && _twinImage.sprite != otherSps[shownIndex])
            {
                _twinImage.sprite = otherSps[shownIndex];
                _twinImage.SetNativeSize();
            }
            _twinImage.color = image.color;
        }

        public void OnPointerClick(PointerEventData e) => Tap();

        public void Tap()
        {
            if (!isTouch) return;
            isTouch = false;
            Tween.DelayedCall(TapGate, () => isTouch = true);
            if (!touchEnable) return;
            var p = SaveManager.Instance.GetGameProgress();
            var room = HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom);
            if (room == null || !room.steps.TryGetValue(selfStep.stepName, out var record) || !record.isUnlock) return;
            AudioManger.getInstance().PlaySound("ui_fixture_click", 0);
            SelectPanel.Open(this, HomeLayers.Over(view), false, ButtonPosition);
        }

        /// <summary>The twin answers taps as its decoration does.</summary>
        sealed class TwinTap : Behaviour, IPointerClickHandler
        {
            public StepObj owner;
            public void OnPointerClick(PointerEventData e) => owner.Tap();
        }
    }

    /// <summary>
    /// The round button over a decoration. Buy mode: over an open step, it opens the price
    /// bubble. Restyle mode: over every decoration in restyle mode, it opens the style picker
    /// (its mask covers it while the decoration is not bought).
    /// </summary>
    public sealed class OpenBuyButton : Behaviour
    {
        public const string PrefabPath = "Prefabs/Btn_OpenBuy";
        public Image mask;
        public Button btn_OpenBuy;
        public Sprite Sp_Lock;
        public Sprite[] Sp_Reflesh;
        public View ani_Quan;
        public bool isUseMask;
        public int index;
        public Step step;
        public StepObj stepObj;
        public float width, height;
        public BuyPanel buyPanel;
        Image _icon;

        protected override void Awake()
        {
            btn_OpenBuy = GetComponent<Button>();
            _icon = view.Find("icon").GetComponent<Image>();
            mask = view.Find("mask").GetComponent<Image>();
            ani_Quan = view.Find("quan");
            Sp_Lock = Resources.LoadSprite("ui/icon_lock");
            Sp_Reflesh = new[] { Resources.LoadSprite("ui/icon_brush") };
            btn_OpenBuy.onClick.AddListener(OnClick);
        }

        protected override void Start()
        {
            if (stepObj != null && !stepObj.isUnlock) _icon.sprite = Sp_Lock;
            else if (step != null && !string.IsNullOrEmpty(step.icon)) _icon.sprite = Resources.LoadSprite(step.icon);
        }

        /// <summary>Buy mode with all its data.</summary>
        public void Init(int currentStepIndex, Step step, float width, float height)
        {
            index = currentStepIndex; this.step = step; this.width = width; this.height = height;
            isUseMask = false;
            stepObj = null;
            mask.view.SetActive(false);
            _icon.sprite = !string.IsNullOrEmpty(step.icon) ? Resources.LoadSprite(step.icon) : Resources.LoadSprite("ui/icon_hammer");
            if (buyPanel != null && !buyPanel.view.destroyed) buyPanel.Init(view.position, width, height, step, index);
            SetEnoughCost();
        }

        /// <summary>Buy mode: only the position in the open-step list changes.</summary>
        public void Init(int index, Step step) { this.index = index; this.step = step; }

        /// <summary>Restyle mode for a decoration.</summary>
        public void Init(int index, StepObj stepObj)
        {
            this.index = index; this.stepObj = stepObj;
            isUseMask = true;
            ani_Quan.SetActive(false);
            mask.view.SetActive(!stepObj.isUnlock);
            SetReflesh();
        }

        /// <summary>The ring shows while the gold covers the step.</summary>
        public void SetEnoughCost()
        {
            if (isUseMask || step == null) return;
            ani_Quan.SetActive(SaveManager.Instance.GetWalletData().gold >= step.cost);
        }

        /// <summary>A restyle button shows the restyle picture once its decoration is bought, the lock before.</summary>
        public void SetReflesh()
        {
            if (stepObj == null) return;
            _icon.sprite = stepObj.isUnlock ? Sp_Reflesh[0] : Sp_Lock;
            mask.view.SetActive(!stepObj.isUnlock);
        }

        void OnClick()
        {
            AudioManger.getInstance().PlayButtonSound();
            if (isUseMask)
            {
                // The mask over an unbought decoration takes the tap: nothing to restyle yet.
                if (stepObj == null || !stepObj.isUnlock) return;
                SelectPanel.Open(stepObj, HomeLayers.Over(view), false, view.position);
                return;
            }
            if (step == null) return;
            if (buyPanel == null || buyPanel.view.destroyed)
            {
                var v = Resources.Instantiate(BuyPanel.PrefabPath, HomeLayers.Over(view));
                buyPanel = v.GetComponent<BuyPanel>();
                buyPanel.owner = this;
            }
            else buyPanel.view.SetActive(true);
            // Near the side of a panning room the room comes round; the bubble follows its button.
            RoomPan.current?.GlideToShow(view.position.X);
            buyPanel.Init(view.position, width, height, step, index);
            buyPanel.Show();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var v = new View("Btn_OpenBuy") { size = new Vector2(96, 96) };
            var quan = UiKit.Picture(v, "quan", "ui/glow", Vector2.Zero, new Vector2(170, 170));
            quan.raycastTarget = false; quan.color = new Color4(1, 0.92f, 0.5f, 0.9f);
            Tween.Sequence(quan.view)
                .Append(quan.view.TweenScale(1.15f, 0.6f).SetEase(Ease.InOutSine))
                .Append(quan.view.TweenScale(0.9f, 0.6f).SetEase(Ease.InOutSine))
                .SetLoops(-1);
            var bg = v.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/btn_round_green");
            var icon = UiKit.Picture(v, "icon", "ui/icon_hammer", new Vector2(0, 2), new Vector2(58, 58));
            icon.raycastTarget = false;
            var mask = UiKit.Picture(v, "mask", "ui/btn_round_blue", Vector2.Zero, new Vector2(96, 96));
            mask.color = new Color4(0.35f, 0.35f, 0.4f, 0.85f);
            var lockIcon = UiKit.Picture(mask.view, "lock", "ui/icon_lock", Vector2.Zero, new Vector2(54, 54));
            lockIcon.raycastTarget = false;
            v.AddComponent<Button>();
            v.AddComponent<OpenBuyButton>();
            return v;
        }
    }

    /// <summary>The price bubble over an open step: its title, its price and the buy button.</summary>
    public sealed class BuyPanel : Behaviour, IPointerClickHandler
    {
        public const string PrefabPath = "Prefabs/BuyPanel";
        public Button btn_Buy;
        public Text text_Price, text_Title;
        /// <summary>Gap between the bubble and its target; the tail hangs in it.</summary>
        public float space = 50;
        public View jiangtouObj1, jiangtouObj2;
        public int price, index, count;
        public float width, height;
        public Step step;
        public bool isBuying;
        public bool isLock;
        public OpenBuyButton owner;
        View _bubble;
        Vector3 _placedFor;

        protected override void Awake()
        {
            _bubble = view.Find("bubble");
            btn_Buy = _bubble.Find("buy").GetComponent<Button>();
            text_Price = _bubble.Find("buy/price").GetComponent<Text>();
            text_Title = _bubble.Find("title").GetComponent<Text>();
            jiangtouObj1 = _bubble.Find("pointerDown");
            jiangtouObj2 = _bubble.Find("pointerUp");
            btn_Buy.onClick.AddListener(OnBuy);
            // Escape closes the bubble as a tap beside it does.
            BackKey.Attach(view, () => OnPointerClick(null));
        }

        public void Init(Vector3 targetPos, float width, float height, Step step, int index)
        {
            price = step.cost;
            text_Price.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text_Title.text = HouseTexts.Get(step.stepName);
            this.index = index; this.width = width; this.height = height; this.step = step;
            count = step.rewards.Length;
            Place(targetPos);
        }

        /// <summary>Above the target, kept inside the screen; below it (other pointer) when the top would cut it.</summary>
        void Place(Vector3 targetPos)
        {
            _placedFor = targetPos;
            _bubble.position = targetPos;
            // Kept inside the screen at the size it pops to.
            float k = HomeLayout.PopupScale();
            var size = _bubble.rectSize;
            var panel = view.rectSize;
            float x = _bubble.localPosition.X, y = _bubble.localPosition.Y, w = size.X * k, h = size.Y * k, W = panel.X, H = panel.Y, s = space;
            if (x + w / 2 > W / 2) x = W / 2 - w / 2 - s;
            else if (x - w / 2 - s < -W / 2) x = -W / 2 + w / 2 + s;
            y = y + s + h / 2;
            jiangtouObj1.SetActive(true); jiangtouObj2.SetActive(false);
            if (y + s + h / 2 > H / 2)
            {
                jiangtouObj1.SetActive(false); jiangtouObj2.SetActive(true);
                y = y - 2 * s - h;
            }
            _bubble.localPosition = new Vector3(x, y, 0);
            // The pointers keep pointing at the target when the bubble slides sideways.
            float px = (targetPos.X - _bubble.position.X) / k, half = size.X / 2 - 30;
            jiangtouObj1.localPosition = new Vector3(System.Math.Clamp(px, -half, half), jiangtouObj1.localPosition.Y, 0);
            jiangtouObj2.localPosition = new Vector3(System.Math.Clamp(px, -half, half), jiangtouObj2.localPosition.Y, 0);
        }

        /// <summary>The bubble keeps pointing at its button while the room pans under it.</summary>
        protected override void Update()
        {
            if (owner != null && !owner.view.destroyed && owner.view.position != _placedFor) Place(owner.view.position);
        }

        public void Show()
        {
            view.SetActive(true);
            Utils.popScale(_bubble, 0, HomeLayout.PopupScale());
        }

        public void OnPointerClick(PointerEventData e)
        {
            if (isLock || isBuying) return;
            AudioManger.getInstance().PlaySound("button2", 0);
            _bubble.KillTweens();
            _bubble.TweenScale(new Vector3(0, 0, 1), 0.15f).OnComplete(() => view.SetActive(false));
        }

        public void OnBuy()
        {
            var wallet = SaveManager.Instance.GetWalletData();
            if (wallet.gold < price)
            {
                AudioManger.getInstance().PlaySound("button2", 0);
                Log.Info("金币不够");
                var parent = view.parent;
                view.Destroy();
                if (!HomeLayers.OpenIfBuilt(HomeLayers.MoreGoldPath, parent)) Log.Info("more-gold prompt not built yet");
                return;
            }
            if (isBuying) return;
            AudioManger.getInstance().PlaySound("furniture_buy", 0);
            wallet.gold -= price;
            var p = SaveManager.Instance.GetGameProgress();
            var room = HomeProgress.RoomRecord(p, p.selectLevel, p.selectRoom);
            if (room != null) room.steps[step.stepName] = new StepData { isUnlock = true, selectIndex = 0, watchVideo = false, stepName = step.stepName };
            isBuying = true;
            var data = new BuyData { index = index, count = count, width = width, height = height };
            var home = MainPanel.mainPanel;
            var coinParent = home != null ? home.view : view.parent;
            var coin = Resources.Instantiate("lizi/particle_coin", coinParent);
            if (coin != null)
            {
                coin.position = home != null ? home.GoldCounterPosition : _bubble.position;
                Tween.Sequence(coin)
                    .Append(coin.TweenMove(btn_Buy.view.position, 0.4f))
                    .AppendInterval(0.2f)
                    .AppendCallback(() => Finish(data, coin));
            }
            else Tween.DelayedCall(0.6f, () => Finish(data, null), view);
            // On disk at once: the gold is gone, the step is bought, whatever happens next.
            SaveManager.Instance.SaveGameData();
        }

        void Finish(BuyData data, View coin)
        {
            EventMgr.Instance.TriggerEvent(EventType.ON_GOLD_CHANGED, null);
            EventMgr.Instance.TriggerEvent(EventType.ON_BUY_STEP, data);
            isBuying = false;
            if (coin != null && !coin.destroyed) coin.Destroy();
            if (!view.destroyed) view.Destroy();
        }

        [Prefab(PrefabPath)]
        static View Build()
        {
            var root = new View("BuyPanel") { stretch = true };
            var backdrop = root.AddComponent<Image>();
            backdrop.color = new Color4(0, 0, 0, 0.01f);
            var bubble = new View("bubble", root) { size = new Vector2(300, 170) };
            var bg = bubble.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/panel_inner"); bg.type = ImageType.Sliced;
            bubble.AddComponent<ClickSink>();
            var down = UiKit.Picture(bubble, "pointerDown", "ui/bubble_tail", new Vector2(0, -97));
            down.raycastTarget = false;
            var up = UiKit.Picture(bubble, "pointerUp", "ui/bubble_tail", new Vector2(0, 97));
            up.view.localRotation = 180; up.raycastTarget = false;
            var title = UiKit.TextAt(bubble, "title", "", 30, UiKit.Brown, new Vector2(0, 45), new Vector2(270, 50));
            title.wrap = false;
            var buy = UiKit.TextButton(bubble, "buy", "ui/btn_green", "", new Vector2(0, -28), new Vector2(220, 78));
            buy.view.Find("label").SetActive(false);
            var coin = UiKit.Picture(buy.view, "coin", "ui/icon_coin", new Vector2(-62, 4), new Vector2(54, 54));
            coin.raycastTarget = false;
            var price = UiKit.TextAt(buy.view, "price", "0", 36, Color4.White, new Vector2(22, 4), new Vector2(130, 60));
            price.outlineWidth = 2; price.outlineColor = new Color4(0.12f, 0.42f, 0.1f, 1);
            root.AddComponent<BuyPanel>();
            return root;
        }
    }

    /// <summary>Takes taps on a panel so they do not fall through to the backdrop behind it.</summary>
    public sealed class ClickSink : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) { }
    }

    /// <summary>Payload of ON_BUY_STEP.</summary>
    public sealed class BuyData
    {
        public int index, count;
        public float width, height;
    }

    /// <summary>Where home pop-ups go, and the screens of other parts of the game opened when they exist.</summary>
    public static class HomeLayers
    {
        public const string MoreGoldPath = MoreGold.PrefabPath;
        public const string RateLayerPath = "Prefabs/RateLayer";
        public const string ShopPath = "Prefabs/ShopLayer";

        /// <summary>The home screen's own layer (over the room, under nothing), else the top of the view's tree.</summary>
        public static View Over(View from) => MainPanel.mainPanel != null && !MainPanel.mainPanel.view.destroyed ? MainPanel.mainPanel.view : from.root;

        public static bool OpenIfBuilt(string path, View parent)
        {
            if (!Resources.HasPrefab(path)) return false;
            Resources.Instantiate(path, parent);
            return true;
        }
    }
}
