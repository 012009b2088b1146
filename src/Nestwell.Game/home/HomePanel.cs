/*
 * Shows houses and their rooms and lets the player change the room the home displays. Awake finds
 * the child views by name and Build makes the house cards once; OnEnable then rereads the saved
 * progress at a showing and calls ChooseHouse, which rebuilds the room cards. The panel's
 * selectLevel and selectRoom are a working choice, kept apart from the progress fields of the same
 * names until OpenChosen copies them over. Carousel movement passes through Rescale, which sizes
 * the cards and stores the position that OnEndDrag later snaps from.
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
    /// <summary>
    /// The house browser over the home: the houses in a column on the left, the rooms of the
    /// chosen house in a snapping carousel, and the enter button that opens a room already
    /// reached. Built on the first tap of the home button, then shown and hidden.
    /// </summary>
    public sealed class HomePanel : Behaviour
    {
        public const string PrefabPath = MainPanel.HomePanelPath;
        /// <summary>
        /// CardWidth + CardSpacing is the 440 pitch of the carousel. Margin, the content width and
        /// the card positions derive from it, so a change here moves them together.
        /// </summary>
        public const float CardWidth = 400, CardSpacing = 40, ListWidth = 1000, ListHeight = 534;
        public const float HouseCardHeight = 176, HouseSpacing = 20;
        public const float FadeTime = 0.2f, ScrollTime = 0.5f;

        public Button btn_Exit, btn_Enter;
        public ScrollRect levelScroll, houseScroll;
        public HouseScroll houseEvent;
        /// <summary>
        /// Number of room cards in the carousel, not of houses; ChooseHouse sets it to 0 for a
        /// locked house, which makes OnEndDrag do nothing.
        /// </summary>
        public int houseCount;
        /// <summary>
        /// Last normalised carousel position handed to Rescale; OnEndDrag snaps from this value.
        /// </summary>
        public float scrollVecX;
        public LevelConfig config;
        public View obj_lvItem, obj_houseItem;
        /// <summary>
        /// House cards, where the index is the house index in config.levels; Build fills the list
        /// once.
        /// </summary>
        public readonly List<LevelItem> lvItems = new List<LevelItem>();
        /// <summary>
        /// Room cards of the chosen house, where the index is the room index; BuildRooms destroys
        /// and remakes them.
        /// </summary>
        public readonly List<HouseItem> houseItems = new List<HouseItem>();
        public Image lockObj;
        public int selectLevel, selectRoom;
        /// <summary>
        /// True while a tapped room card is being scrolled to; OnScrollToHouse ignores events until
        /// the scroll's completion callback clears it.
        /// </summary>
        public bool jumping;
        CanvasGroup _group;
        bool _built, _shownOnce;

        /// <summary>Margin left and right of the cards, so that the first and last can stand in the middle.</summary>
        public const float Margin = (ListWidth - CardWidth - CardSpacing) / 2;

        protected override void Awake()
        {
            _group = view.GetComponent<CanvasGroup>();
            btn_Exit = view.Find("btn_Exit").GetComponent<Button>();
            btn_Enter = view.Find("btn_Enter").GetComponent<Button>();
            levelScroll = view.Find("levelScroll").GetComponent<ScrollRect>();
            houseScroll = view.Find("houseScroll").GetComponent<ScrollRect>();
            houseEvent = houseScroll.GetComponent<HouseScroll>();
            obj_lvItem = levelScroll.content.Find("lvItem");
            obj_houseItem = houseScroll.content.Find("houseItem");
            lockObj = view.Find("lockObj").GetComponent<Image>();
            Build();
        }

        /// <summary>
        /// Runs from Awake after the views are found, because it sizes and fills
        /// levelScroll.content and hides the two template cards.
        /// </summary>
        void Build()
        {
            // Reuses the config held by GameConfig and reads it only when none is there. If the
            // read gives null, the house list stays empty and ChooseHouse returns at once.
            config = GameConfig.LevelConfig ?? (GameConfig.LevelConfig = GameConfig.ReadLevelConfig());
            var p = SaveManager.Instance.GetGameProgress();
            selectLevel = p.selectLevel;
            selectRoom = p.selectRoom;
            var levels = config?.levels ?? new List<LevelData>();
            // One 196 slot per house plus a closing gap of 20: five houses give 5 * 196 + 20 =
            // 1000.
            levelScroll.content.size = new Vector2(levelScroll.view.size.X, (HouseCardHeight + HouseSpacing) * levels.Count + HouseSpacing);
            for (int h = 0; h < levels.Count; h++)
            {
                var card = LevelItem.Build(levelScroll.content);
                card.name = "lvItem" + h.ToString(CultureInfo.InvariantCulture);
                // Positions count from the content's centre, so the top edge is half the height.
                // With five houses the first card sits at 500 - 20 - 88 = 392 and the last at 392
                // - 4 * 196 = -392, leaving a gap of 20 at both ends.
                card.localPosition = new Vector3(0, levelScroll.content.size.Y / 2 - HouseSpacing - HouseCardHeight / 2 - (HouseCardHeight + HouseSpacing) * h, 0);
                var item = card.GetComponent<LevelItem>();
                item.InitItem(levels[h], IsHouseLocked(p, h));
                lvItems.Add(item);
            }
            // The cards made in BuildView carry no house or room data, so they are hidden to keep
            // them from showing among the real ones.
            obj_lvItem.SetActive(false);
            obj_houseItem.SetActive(false);
            levelScroll.verticalNormalizedPosition = 1;
            _built = true;
        }

        protected override void Start()
        {
            float fit = Utils.FitScale();
            foreach (var v in new[] { levelScroll.view, houseScroll.view, btn_Exit.view, btn_Enter.view }) v.localScale = new Vector3(fit, fit, 1);
            // Dividing by the scale cancels it out: at fit 0.8 the width becomes 1368.75, which is
            // drawn 1095 wide again, so the carousel keeps its width while its cards shrink.
            if (fit < 1) houseScroll.view.size = new Vector2(1095 / fit, ListHeight);
            // On screens wider than 2:1 the house list moves further left, from -470 to -534.
            if (Screen.width > 2 * Screen.height) levelScroll.view.localPosition = new Vector3(-534, 0, 0);
            btn_Exit.onClick.AddListener(OnExit);
            btn_Enter.onClick.AddListener(() => { Log.Info("JumpScene"); OpenChosen(); });
            houseEvent.onEndDrag.Add(OnEndDrag);
            houseScroll.onValueChanged.AddListener(v => Rescale(v.X));
            // Named methods rather than lambdas, so that OnDestroy can remove the same handlers.
            // They stay registered while the panel is merely hidden.
            EventMgr.Instance.AddEventListener(EventType.ON_LEVEL_CHANGED, OnLevelChanged);
            EventMgr.Instance.AddEventListener(EventType.SCROLL_TO_HOUSE, OnScrollToHouse);
        }

        protected override void OnDestroy()
        {
            // EventMgr is shared and can outlive this panel; a handler left in it would go on
            // calling into a destroyed view.
            EventMgr.Instance.RemoveEventListener(EventType.ON_LEVEL_CHANGED, OnLevelChanged);
            EventMgr.Instance.RemoveEventListener(EventType.SCROLL_TO_HOUSE, OnScrollToHouse);
            houseEvent?.onEndDrag.Clear();
            houseEvent?.onBeginDrag.Clear();
        }

        protected override void OnEnable()
        {
            // The steps below need the group and the cards, which exist once Build has run.
            if (!_built) return;
            _group.alpha = 0;
            _group.TweenFade(1, FadeTime);
            var p = SaveManager.Instance.GetGameProgress();
            selectLevel = p.selectLevel;
            // Locks may have changed while the panel was hidden, so the cards are set up again
            // from the data they already hold.
            for (int h = 0; h < lvItems.Count; h++) lvItems[h].InitItem(lvItems[h].m_lvData, IsHouseLocked(p, h));
            // Must come before the room is restored, since it rebuilds the cards and sets
            // houseCount. The first showing is silent; later ones play the button sound.
            ChooseHouse(selectLevel, sound: _shownOnce);
            _shownOnce = true;
            // Replaces the room ChooseHouse picked with the one stored in the progress. The clamp
            // keeps an index beyond the cards on the last one, and gives 0 when houseCount is 0.
            selectRoom = Math.Clamp(p.selectRoom, 0, Math.Max(0, houseCount - 1));
            if (houseCount > 1) houseScroll.horizontalNormalizedPosition = selectRoom / (float)(houseCount - 1);
            Rescale(houseScroll.horizontalNormalizedPosition);
            RefreshEnter();
        }

        protected override void Update()
        {
            if (Keys.BackPressed) OnExit();
        }

        // ------------------------------------------------------------ locks

        public static bool IsHouseLocked(GameProgress p, int h) => h < 0 || h >= p.levelDatas.Count || p.levelDatas[h] == null || !p.levelDatas[h].isUnlock;

        /// <summary>
        /// A missing record counts as locked, as does an index out of range. The house's own
        /// isUnlock is not looked at, so callers that care about it ask IsHouseLocked as well.
        /// </summary>
        public static bool IsRoomLocked(GameProgress p, int h, int r)
        {
            if (h < 0 || h >= p.levelDatas.Count || p.levelDatas[h] == null) return true;
            var rooms = p.levelDatas[h].roomDatas;
            return r < 0 || r >= rooms.Count || rooms[r] == null || !rooms[r].isUnlock;
        }

        static bool HasRecord(GameProgress p, int h, int r) => HomeProgress.RoomRecord(p, h, r) != null;

        // ------------------------------------------------------------ houses

        void OnLevelChanged(object info)
        {
            if (info is int h) ChooseHouse(h, sound: true);
        }

        /// <summary>Selects house h: its rooms, or its lock picture when it is not reached yet.</summary>
        public void ChooseHouse(int h, bool sound = true)
        {
            if (config == null || h < 0 || h >= config.levels.Count) return;
            if (sound) AudioManger.getInstance().PlayButtonSound();
            foreach (var item in lvItems) item.OnSelect(false);
            lvItems[h].OnSelect(true);
            // The chosen house's card in view, however long the list.
            if (lvItems.Count > 1) levelScroll.verticalNormalizedPosition = 1 - h / (float)(lvItems.Count - 1);
            // Set before BuildRooms, which reads selectLevel to find the room locks.
            selectLevel = h;
            var p = SaveManager.Instance.GetGameProgress();
            var house = config.levels[h];
            if (IsHouseLocked(p, h))
            {
                btn_Enter.view.SetActive(false);
                lockObj.view.SetActive(true);
                // Falls back to the plain lock icon when the house has no picture of its own; the
                // native size then follows whichever sprite was taken.
                lockObj.sprite = LevelItem.CardPicture(house.lockImg) ?? Resources.LoadSprite("ui/icon_lock");
                lockObj.SetNativeSize();
                houseScroll.view.SetActive(false);
                houseCount = 0;
                return;
            }
            btn_Enter.view.SetActive(true);
            lockObj.view.SetActive(false);
            houseScroll.view.SetActive(true);
            houseScroll.content.SetActive(true);
            houseScroll.content.localPosition = new Vector3(0, houseScroll.content.localPosition.Y, 0);
            BuildRooms(house, p);
            // The house being worked on opens at its current room, other houses at their first.
            // With four rooms and currentRoom 2 the position is 2 / 3.
            if (h == p.currentLevel)
            {
                selectRoom = Math.Clamp(p.currentRoom, 0, Math.Max(0, houseCount - 1));
                if (houseCount > 1) houseScroll.horizontalNormalizedPosition = selectRoom / (float)(houseCount - 1);
            }
            else
            {
                selectRoom = 0;
                if (houseCount > 1) houseScroll.horizontalNormalizedPosition = 0;
            }
            // The cards were just rebuilt, so they are scaled here rather than at the next scroll
            // event.
            Rescale(houseScroll.horizontalNormalizedPosition);
            RefreshEnter();
        }

        void BuildRooms(LevelData house, GameProgress p)
        {
            foreach (var item in houseItems) item.view.Destroy();
            houseItems.Clear();
            // The smaller of the two counts, so that a roomLength above the data present cannot
            // index past houseDatas.
            houseCount = Math.Min(house.roomLength, house.houseDatas.Count);
            var content = houseScroll.content;
            // The margins let the end cards reach the middle: three rooms give 3 * 440 + 2 * 280 =
            // 1880, so a view 1000 wide can scroll 880, which is two pitches. One room is
            // therefore 1 / (count - 1) of the normalised range.
            content.size = new Vector2((CardWidth + CardSpacing) * houseCount + 2 * Margin, ListHeight);
            obj_houseItem.SetActive(true);
            for (int r = 0; r < houseCount; r++)
            {
                var card = HouseItem.Build(content);
                card.name = "houseItem" + r.ToString(CultureInfo.InvariantCulture);
                // Measured from the content's centre. With three rooms the cards stand at -440, 0
                // and 440.
                card.localPosition = new Vector3(-content.size.X / 2 + Margin + (CardWidth + CardSpacing) * (r + 0.5f), 0, 0);
                var item = card.GetComponent<HouseItem>();
                item.InitHouse(r, house.houseDatas[r], IsRoomLocked(p, selectLevel, r), house.id);
                houseItems.Add(item);
            }
            obj_houseItem.SetActive(false);
        }

        // ------------------------------------------------------------ the carousel

        /// <summary>Scale of card i at list position v: 1 in the middle, 0.8 for its neighbours and beyond.</summary>
        public static float CardScale(int i, int count, float v)
        {
            if (count < 2) return 1;
            float step = 1f / (count - 1);
            // The distance is capped at one step, which holds farther cards at 0.8. With three
            // cards and v = 0.25 the step is 0.5: card 0 gets 1 - 0.2 * 0.25 * 2 = 0.9, and card
            // 2, 0.75 away, is capped to 0.8.
            float e = Math.Min(Math.Abs(i * step - v), step);
            return 1 - 0.2f * e * (count - 1);
        }

        /// <summary>
        /// The card a released drag settles on: the first whose half-way mark lies past the
        /// position. A house of one room always settles on its one card (no division by zero).
        /// </summary>
        public static int SnapIndex(float v, int count)
        {
            if (count <= 0) return -1;
            if (count == 1) return 0;
            // With three cards the marks lie at 0.25, 0.75 and 1.25, so 0.3 settles on card 1 and
            // exactly 0.25 does too. A position below 0 gives card 0, and one past the last mark
            // falls through to the last card.
            float step = 1f / (count - 1);
            for (int i = 0; i < count; i++)
                if (v < i * step + step / 2) return i;
            return count - 1;
        }

        void Rescale(float v)
        {
            scrollVecX = v;
            if (houseItems.Count < 2) { foreach (var item in houseItems) item.view.localScale = Vector3.One; return; }
            for (int i = 0; i < houseItems.Count; i++)
            {
                float s = CardScale(i, houseItems.Count, v);
                houseItems[i].view.localScale = new Vector3(s, s, 1);
            }
        }

        public void OnEndDrag()
        {
            if (houseCount <= 0) return;
            int i = SnapIndex(scrollVecX, houseCount);
            selectRoom = i;
            // Ends the leftover drag speed first, so that it does not pull against the snapping
            // tween.
            houseScroll.StopMovement();
            ScrollTo(i, null);
            RefreshEnter();
        }

        void ScrollTo(int i, Action done)
        {
            // The scroll rect serves as the tween's target, so this stops an earlier scroll before
            // a new one starts on the same position.
            Tween.Kill(houseScroll);
            // A single card has nowhere to scroll and would make the divisor below 0, so done is
            // called at once.
            if (houseCount < 2) { done?.Invoke(); return; }
            Tween.To(() => houseScroll.horizontalNormalizedPosition, x => houseScroll.horizontalNormalizedPosition = x,
                i / (float)(houseCount - 1), ScrollTime, houseScroll).OnComplete(() => done?.Invoke());
        }

        void OnScrollToHouse(object info)
        {
            if (!(info is int r) || jumping) return;
            AudioManger.getInstance().PlayButtonSound();
            // Choosing the room already selected opens it; another room is first scrolled to the
            // middle, so opening it takes a second tap.
            if (r == selectRoom)
            {
                Log.Info("JumpScene");
                OpenChosen();
            }
            else
            {
                selectRoom = r;
                jumping = true;
                ScrollTo(r, () => jumping = false);
            }
            RefreshEnter();
        }

        void RefreshEnter()
        {
            var p = SaveManager.Instance.GetGameProgress();
            // The button needs an unlocked house as well as an existing, unlocked room record. It
            // is worked out from selectRoom, so it changes when a scroll starts, not when it ends.
            btn_Enter.view.SetActive(!IsHouseLocked(p, selectLevel) && HasRecord(p, selectLevel, selectRoom) && !IsRoomLocked(p, selectLevel, selectRoom));
        }

        // ------------------------------------------------------------ leaving

        /// <summary>Opens the chosen room through the home's room change; the room shown already just closes the browser.</summary>
        public void OpenChosen()
        {
            var p = SaveManager.Instance.GetGameProgress();
            // HasRecord goes first: it copes with a missing house list, which IsRoomLocked would
            // dereference.
            if (!HasRecord(p, selectLevel, selectRoom) || IsRoomLocked(p, selectLevel, selectRoom)) return;
            if (selectLevel == p.selectLevel && selectRoom == p.selectRoom) { OnExit(); return; }
            // The choice goes into the shared progress before JumpToScene is called; this method
            // does not write the save itself.
            p.selectLevel = selectLevel;
            p.selectRoom = selectRoom;
            Tween.Kill(_group);
            // Fades to full rather than out, so the browser covers the home for FadeTime while the
            // room change begins, and is then hidden.
            _group.TweenFade(1, FadeTime).OnComplete(() => view.SetActive(false));
            MainPanel.mainPanel?.JumpToScene();
        }

        public void OnExit()
        {
            if (!view.activeSelf) return;
            AudioManger.getInstance().PlaySound("button3", 0);
            // Stops a fade still running on the group, so that two tweens do not drive its alpha
            // at once.
            Tween.Kill(_group);
            _group.TweenFade(0, FadeTime).OnComplete(() => view.SetActive(false));
        }

        // ------------------------------------------------------------ the view

        [Prefab(PrefabPath)]
        static View BuildView()
        {
            // The child names given here must match the strings Awake passes to Find.
            var root = new View("HomePanel") { stretch = true };
            root.AddComponent<CanvasGroup>();
            var bg = root.AddComponent<Image>();
            bg.color = new Color4(0.16f, 0.27f, 0.36f, 0.96f);

            var title = UiKit.TextAt(root, "title", "My Homes", 44, Color4.White, new Vector2(150, 310), new Vector2(700, 70));
            title.outlineWidth = 2.5f; title.outlineColor = new Color4(0.08f, 0.14f, 0.22f, 1);
            LoadText.Attach(title.view, "home_browser_title");

            var lvView = new View("levelScroll", root) { localPosition = new Vector3(-470, -10, 0), size = new Vector2(310, 640) };
            lvView.AddComponent<RectMask>();
            var lvScroll = lvView.AddComponent<ScrollRect>();
            lvScroll.horizontal = false;
            var lvContent = new View("content", lvView) { size = new Vector2(310, 640) };
            lvScroll.content = lvContent;
            // Makes the card that Awake looks up as lvItem; HouseItem.Build below does the same
            // for houseItem.
            LevelItem.Build(lvContent);

            var hsView = new View("houseScroll", root) { localPosition = new Vector3(150, 20, 0), size = new Vector2(ListWidth, ListHeight) };
            hsView.AddComponent<RectMask>();
            var hsScroll = hsView.AddComponent<ScrollRect>();
            hsScroll.vertical = false;
            hsView.AddComponent<HouseScroll>();
            var hsContent = new View("content", hsView) { size = new Vector2(ListWidth, ListHeight) };
            hsScroll.content = hsContent;
            HouseItem.Build(hsContent);

            var lockView = new View("lockObj", root) { localPosition = new Vector3(150, 20, 0) };
            // The picture shares its place with the carousel and is for looking at only, so it
            // takes no touches.
            lockView.AddComponent<Image>().raycastTarget = false;
            lockView.SetActive(false);

            var enter = UiKit.TextButton(root, "btn_Enter", "ui/btn_green", "Go", new Vector2(150, -290), new Vector2(260, 90));
            LoadText.Attach(enter.view.Find("label"), "home_browser_enter");

            var exit = UiKit.RoundButton(root, "btn_Exit", "ui/btn_close", Vector2.Zero);
            exit.view.size = new Vector2(80, 80);
            exit.view.anchor = new Vector2(1, 1);
            exit.view.localPosition = new Vector3(-60, -60, 0);

            // Added last, because Awake expects the children and their components to be in place.
            root.AddComponent<HomePanel>();
            return root;
        }
    }
}
