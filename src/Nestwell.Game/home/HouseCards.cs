/*
 * Builds the house cards and room cards of the home's browser, fills them from the house data and
 * the save, and turns taps into events. For both kinds a static Build makes the named child views
 * and adds the behaviour last; Awake then finds the children by those names, and InitItem or
 * InitHouse must run afterwards to put real content on the card. A card does not act on a tap
 * itself: it sends ON_LEVEL_CHANGED with the house id, or SCROLL_TO_HOUSE with the room id. Room
 * cards borrow ShowCard and HomeText from LevelItem, so missing art and missing names look the
 * same on both.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Relays the start and end of a drag on the room list.</summary>
    public sealed class HouseScroll : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        public readonly List<Action> onEndDrag = new List<Action>();
        public readonly List<Action> onBeginDrag = new List<Action>();
        /// <summary>
        /// The handlers run in the order they were added, over a copy of the list, so one may add
        /// or remove handlers while it runs without breaking the loop; such a change counts from
        /// the next drag.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { foreach (var a in onBeginDrag.ToArray()) a(); }
        public void OnEndDrag(PointerEventData e) { foreach (var a in onEndDrag.ToArray()) a(); }
    }

    /// <summary>A house card in the browser's column.</summary>
    public sealed class LevelItem : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Null until InitItem has run; OnSelect and OnPointerClick both allow for that.
        /// </summary>
        public LevelData m_lvData;
        public Image img, img_Hui, img_Lock;
        public Text text_Name;
        public bool m_isLock, m_isSelect;

        protected override void Awake()
        {
            // These names must match the ones given in Build; renaming a child in one place alone
            // breaks the lookup.
            img = view.Find("img").GetComponent<Image>();
            img_Hui = view.Find("hui").GetComponent<Image>();
            img_Lock = view.Find("lock").GetComponent<Image>();
            text_Name = view.Find("name").GetComponent<Text>();
        }

        /// <summary>
        /// Needs a non-null data entry and the references set by Awake. The selected state is left
        /// alone here; OnSelect sets it.
        /// </summary>
        public void InitItem(LevelData data, bool isLock)
        {
            m_lvData = data;
            m_isLock = isLock;
            ShowCard(img, data.img);
            // The overlay takes whatever sprite ShowCard has just settled on, so this has to come
            // after it. Its dark tint then greys the same picture when the house is locked.
            img_Hui.sprite = img.sprite;
            text_Name.text = HomeText(data.name);
            img_Lock.view.SetActive(isLock);
            img_Hui.view.SetActive(isLock);
        }

        public void OnSelect(bool flag)
        {
            m_isSelect = flag;
            var glow = CardPicture(m_lvData?.guangImg);
            // The glow picture is used when it exists; otherwise selection shows in the scale
            // alone. Deselecting goes through ShowCard, which puts the plain card back.
            if (flag && glow != null) img.sprite = glow;
            else ShowCard(img, m_lvData?.img);
            // A running scale tween is stopped first, so that quick changes of selection don't
            // leave two tweens pulling the card towards 1 and 0.9 at once.
            view.KillTweens();
            view.TweenScale(flag ? 1f : 0.9f, 0.1f);
        }

        public void OnPointerClick(PointerEventData e)
        {
            // A tap on the card already selected, or on one not yet filled, sends nothing. The
            // lock is not looked at here, so a receiver gets the ids of locked houses too.
            if (m_isSelect || m_lvData == null) return;
            EventMgr.Instance.TriggerEvent(EventType.ON_LEVEL_CHANGED, m_lvData.id);
        }

        /// <summary>A card's picture, or none while a house's art is still being drawn (the card then shows a plain tint).</summary>
        public static Sprite CardPicture(string key) =>
            !string.IsNullOrEmpty(key) && EngineCore.Require().Resources.SpriteExists(key) ? Resources.LoadSprite(key) : null;

        public static void ShowCard(Image image, string key)
        {
            image.sprite = CardPicture(key);
            // White leaves the picture's own colours unchanged; without a sprite the tint itself
            // is what shows. Setting both cases matters because a card can be filled again with
            // another key.
            image.color = image.sprite != null ? Color4.White : new Color4(0.72f, 0.8f, 0.84f, 1);
        }

        /// <summary>A house or room name, the key itself when it has no text.</summary>
        public static string HomeText(string key)
        {
            if (string.IsNullOrEmpty(key)) return "";
            var s = HouseTexts.Get(key);
            return string.IsNullOrEmpty(s) ? key : s;
        }

        public static View Build(View parent)
        {
            var v = new View("lvItem", parent) { size = new Vector2(288, HomePanel.HouseCardHeight) };
            var img = UiKit.Picture(v, "img", "houses/level0/card", Vector2.Zero, new Vector2(288, HomePanel.HouseCardHeight));
            img.view.stretch = true; img.view.size = Vector2.Zero;
            var hui = UiKit.Picture(v, "hui", "houses/level0/card", Vector2.Zero);
            hui.view.stretch = true; hui.view.size = Vector2.Zero;
            // The overlay and the lock picture take no raycasts, so they don't catch the taps
            // meant for the card beneath them.
            hui.color = new Color4(0.35f, 0.38f, 0.42f, 0.75f); hui.raycastTarget = false;
            var lk = UiKit.Picture(v, "lock", "ui/icon_lock", new Vector2(0, 10), new Vector2(72, 72));
            lk.raycastTarget = false;
            var name = UiKit.TextAt(v, "name", "", 28, Color4.White, new Vector2(0, -HomePanel.HouseCardHeight / 2 + 24), new Vector2(270, 40));
            name.outlineWidth = 2.5f; name.outlineColor = new Color4(0.1f, 0.12f, 0.2f, 1);
            v.AddComponent<LevelItem>();
            return v;
        }
    }

    /// <summary>A room card in the carousel.</summary>
    public sealed class HouseItem : Behaviour, IPointerClickHandler
    {
        public Text text_Step, text_Name;
        public Image img, img_Lock, img_Hui;
        public int m_roomId;

        protected override void Awake()
        {
            img = view.Find("img").GetComponent<Image>();
            img_Hui = view.Find("hui").GetComponent<Image>();
            img_Lock = view.Find("lock").GetComponent<Image>();
            text_Name = view.Find("name").GetComponent<Text>();
            text_Step = view.Find("badge/num").GetComponent<Text>();
        }

        /// <summary>
        /// A null houseData is allowed and gives a tinted card with an empty name.
        /// </summary>
        public void InitHouse(int roomId, HouseData houseData, bool isLock, int levelId)
        {
            m_roomId = roomId;
            LevelItem.ShowCard(img, houseData?.houseSp);
            img_Hui.sprite = img.sprite;
            text_Name.text = LevelItem.HomeText(houseData?.houseName);
            img_Lock.view.SetActive(isLock);
            img_Hui.view.SetActive(isLock);
            var badge = text_Step.view.parent;
            // The badge is hidden first, so each early return below leaves it off, even on a card
            // that showed it before. It comes back for an unlocked room with a save record and
            // steps left to buy: 3 of 8 shows "3/8", while 8 of 8 shows none.
            badge.SetActive(false);
            if (isLock) return;
            var record = HomeProgress.RoomRecord(SaveManager.Instance.GetGameProgress(), levelId, roomId);
            if (record == null) return;
            var (bought, all) = HomeProgress.Count(record);
            if (bought >= all) return;
            text_Step.text = bought.ToString(CultureInfo.InvariantCulture) + "/" + all.ToString(CultureInfo.InvariantCulture);
            badge.SetActive(true);
        }

        public void OnPointerClick(PointerEventData e) => EventMgr.Instance.TriggerEvent(EventType.SCROLL_TO_HOUSE, m_roomId);

        public static View Build(View parent)
        {
            var v = new View("houseItem", parent) { size = new Vector2(HomePanel.CardWidth, 260 + 70) };
            var frame = v.AddComponent<Image>();
            frame.sprite = Resources.LoadSprite("ui/panel"); frame.type = ImageType.Sliced;
            var img = UiKit.Picture(v, "img", "houses/level0/scene0/card", new Vector2(0, 28), new Vector2(372, 242));
            img.raycastTarget = false;
            // Same place and size as the picture above, so the dark tint covers it exactly. Both
            // keys are placeholders until InitHouse sets the sprites.
            var hui = UiKit.Picture(v, "hui", "houses/level0/scene0/card", new Vector2(0, 28), new Vector2(372, 242));
            hui.color = new Color4(0.35f, 0.38f, 0.42f, 0.75f); hui.raycastTarget = false;
            var lk = UiKit.Picture(v, "lock", "ui/icon_lock", new Vector2(0, 28), new Vector2(96, 96));
            lk.raycastTarget = false;
            var name = UiKit.TextAt(v, "name", "", 32, UiKit.Brown, new Vector2(0, -130), new Vector2(360, 50));
            name.raycastTarget = false;
            var badgeNum = UiKit.Badge(v, "badge", "ui/icon_hammer", "0/0", new Vector2(110, 130), width: 170);
            badgeNum.view.parent.GetComponent<Image>().raycastTarget = false;
            v.AddComponent<HouseItem>();
            return v;
        }
    }
}
