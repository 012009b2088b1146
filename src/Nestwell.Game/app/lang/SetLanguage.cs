using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The language picker: eight buttons, one per language, each named in its own language; the
    /// current one is checked. Choosing one switches every text on screen at once and saves.
    /// </summary>
    public sealed class SetLanguage : Behaviour
    {
        public const string PrefabPath = "Prefabs/SetLanguage";
        /// <summary>How far a chosen button's text moves right, to make room for its check mark.</summary>
        public const float SelectedTextShift = 20f;

        /// <summary>One button per languageId, each with the children "gou" (check mark) and "Text".</summary>
        public readonly List<Button> items = new List<Button>();
        /// <summary>The view to show again when the picker closes (the settings view that opened it).</summary>
        public View preObj;

        readonly List<float> _textX = new List<float>();

        [Prefab(PrefabPath)]
        static View Build()
        {
            var d = UiKit.Dialog(null, "SetLanguage", "Language", new Vector2(800, 520));
            LoadText.Attach(d.title.view, "language");
            var picker = d.root.AddComponent<SetLanguage>();
            for (int i = 0; i < LanguageMgr.NativeNames.Length; i++)
            {
                int col = i % 2, row = i / 2;
                var pos = new Vector2(col == 0 ? -180 : 180, 120 - row * 95);
                picker.AddItem(d.bg, i, pos);
            }
            d.closeButton.onClick.AddListener(picker.OnCloseClick);
            picker.ShowSelection();
            return d.root;
        }

        void AddItem(View panel, int index, Vector2 pos)
        {
            var v = new View("item" + index, panel) { localPosition = new Vector3(pos, 0), size = new Vector2(330, 80) };
            var img = v.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/btn_blue"); img.type = ImageType.Sliced;
            var text = UiKit.Label(v, "Text", LanguageMgr.NativeNames[index], 32, Color4.White);
            text.view.localPosition = new Vector3(0, 3, 0);
            text.view.size = new Vector2(-70, -16);
            text.outlineWidth = 2; text.outlineColor = new Color4(0.1f, 0.28f, 0.55f, 1);
            var check = UiKit.Picture(v, "gou", "ui/icon_check", new Vector2(-125, 3), new Vector2(48, 48));
            check.raycastTarget = false;
            var button = v.AddComponent<Button>();
            button.onClick.AddListener(() => OnItemClick(index));
            items.Add(button);
            _textX.Add(text.view.localPosition.X);
        }

        protected override void Awake()
        {
            // The first start's choice from the device must be made before the check shows.
            if (LanguageMgr.Instance.languageDict == null) LanguageMgr.Instance.LoadLanguage();
            ShowSelection();
        }

        /// <summary>Checks the button of the current language and unchecks the others.</summary>
        public void ShowSelection()
        {
            int current = SaveManager.Instance.GetSingleData().languageId;
            for (int i = 0; i < items.Count; i++) SetSelected(i, i == current);
        }

        void SetSelected(int index, bool selected)
        {
            var item = items[index];
            item.interactable = !selected;
            item.view.Find("gou").SetActive(selected);
            var text = item.view.Find("Text");
            var p = text.localPosition;
            text.localPosition = new Vector3(_textX[index] + (selected ? SelectedTextShift : 0), p.Y, p.Z);
            var img = item.view.GetComponent<Image>();
            img.sprite = Resources.LoadSprite(selected ? "ui/btn_green" : "ui/btn_blue");
            text.GetComponent<Text>().outlineColor = selected ? new Color4(0.12f, 0.42f, 0.1f, 1) : new Color4(0.1f, 0.28f, 0.55f, 1);
        }

        public void OnItemClick(int index)
        {
            for (int i = 0; i < items.Count; i++) SetSelected(i, i == index);
            AudioManger.getInstance().PlaySound("button", 0);
            SaveManager.Instance.GetSingleData().languageId = index;
            LanguageMgr.Instance.LoadLanguage();
            SaveManager.Instance.SaveGameData();
        }

        public void OnCloseClick()
        {
            if (preObj != null && !preObj.destroyed) preObj.SetActive(true);
            AudioManger.getInstance().PlaySound("button3", 0);
            view.Destroy();
        }
    }
}
