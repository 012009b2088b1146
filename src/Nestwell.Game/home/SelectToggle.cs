/*
 * Builds and runs a single style cell of a picker. BuildCell assembles the view tree and adds this
 * component, whose Awake finds the children by name; Init then sets the index and picture. Refresh
 * derives the background colour from isVideo and _selected, so the setters call it after changing
 * their flag. A click only raises ON_SELECT_TOGGLE_CLICK with the index; the selected look changes
 * through SetSelected alone.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>One style cell of the picker.</summary>
    public sealed class SelectToggle : Behaviour, IPointerClickHandler
    {
        public int index;
        public Image graphic, furniture;
        public View obj_watch;
        public bool isVideo;
        /// <summary>
        /// In both arrays slot 0 is the unselected colour and slot 1 the selected one, so a
        /// selected video cell gets selectVideoBgSps[1], #FF9CC2.
        /// </summary>
        public static readonly Color4[] selectBgSps = { Color4.Hex("#FFF6E6"), Color4.Hex("#FFD56B") };
        public static readonly Color4[] selectVideoBgSps = { Color4.Hex("#FFE0EC"), Color4.Hex("#FF9CC2") };
        bool _selected;

        protected override void Awake()
        {
            graphic = GetComponent<Image>();
            furniture = view.Find("furniture").GetComponent<Image>();
            obj_watch = view.Find("obj_watch");
        }

        public void Init(int index, Sprite img)
        {
            this.index = index;
            // A null picture keeps the sprite already there, which is ui/icon_star in a freshly
            // built cell.
            if (img != null) furniture.sprite = img;
            obj_watch.SetActive(isVideo);
            Refresh();
        }

        public void SetVideo(bool video) { isVideo = video; obj_watch.SetActive(video); Refresh(); }

        public void SetSelected(bool on) { _selected = on; Refresh(); }

        void Refresh() => graphic.color = (isVideo ? selectVideoBgSps : selectBgSps)[_selected ? 1 : 0];

        public void OnPointerClick(PointerEventData e) => EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, index);

        internal static View BuildCell(View bar, int k)
        {
            var cell = new View("cell" + k, bar) { size = new Vector2(SelectPanel.CellSize, SelectPanel.CellSize) };
            var bg = cell.AddComponent<Image>();
            bg.sprite = Resources.LoadSprite("ui/panel_inner"); bg.type = ImageType.Sliced;
            var pic = UiKit.Picture(cell, "furniture", "ui/icon_star", Vector2.Zero, new Vector2(96, 96));
            pic.preserveAspect = true; pic.raycastTarget = false;
            var watch = UiKit.Picture(cell, "obj_watch", "ui/icon_video", new Vector2(38, -38), new Vector2(46, 46));
            watch.raycastTarget = false;
            var kk = new View("kk", cell) { stretch = true };
            kk.SetActive(false);
            // Added after the children, because Awake looks up "furniture" and "obj_watch" by
            // these exact names.
            cell.AddComponent<SelectToggle>();
            return cell;
        }
    }
}
