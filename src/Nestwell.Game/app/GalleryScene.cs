/*
 * Builds a paged browser over three lists: sprite keys read from a text asset, sound names from
 * the sound bank and view template paths from the engine. Build lays out the fixed parts once,
 * hands the grid and title to the component, loads the lists and draws the first page. From then
 * on, the section and page number decide what is visible: the tab, the arrow buttons and the keys
 * change them, then Show rebuilds the cells. A template opened from a cell, or by GameBoot.Enter,
 * lies over the grid and takes the keyboard until it is destroyed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The developers' gallery: every sprite key of assets/sprites/keys.txt with its name, page by
    /// page (a key without a file shows the missing-sprite mark and a red name), every sound, and
    /// every view template ("Screens"); clicking a name plays a sound, or opens the screen over the
    /// gallery (Escape closes it). Left and Right (or the arrows) turn pages.
    /// </summary>
    public sealed class GalleryScene : Behaviour
    {
        public const string SceneName = "Gallery";
        /// <summary>
        /// A page holds 7 x 3 = 21 cells in a grid of 1050 x 495 units before scaling.
        /// </summary>
        const int Columns = 7, Rows = 3;
        const float CellW = 150, CellH = 165;

        public readonly List<string> keys = new List<string>();
        public readonly List<string> sounds = new List<string>();
        /// <summary>
        /// Zero-based; the title shows it plus one. Show does not clamp it, so whoever changes the
        /// section or the lists must bring it back below PageCount, or the page comes up empty.
        /// </summary>
        public int page;
        /// <summary>
        /// The order is the order in which the tab cycles, and the names appear as text in the
        /// title and on the tab. Build wraps with a literal 3, which has to match the number of
        /// values here.
        /// </summary>
        public enum Section { Sprites, Sounds, Screens }
        public Section section;
        public bool showingSounds => section == Section.Sounds;
        public readonly List<string> screens = new List<string>();
        /// <summary>
        /// Keeps its reference after the screen has been destroyed, by Escape or by the screen
        /// itself, so a null test alone is not enough: users check destroyed as well.
        /// </summary>
        View _opened;
        View _grid;
        Text _title;

        public static void Build(Scene scene)
        {
            var root = scene.root;
            var bg = new View("bg", root) { stretch = true };
            bg.AddComponent<Image>().sprite = Resources.LoadSprite("ui/bg_gallery");

            var ribbon = new View("ribbon", root) { anchor = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), localPosition = new Vector3(0, -8, 0), size = new Vector2(640, 84) };
            var rimg = ribbon.AddComponent<Image>();
            rimg.sprite = Resources.LoadSprite("ui/ribbon"); rimg.type = ImageType.Sliced;
            var title = UiKit.Label(ribbon, "title", "", 34, Color4.White);
            title.view.localPosition = new Vector3(0, 6, 0);
            title.outlineWidth = 2; title.outlineColor = new Color4(0.55f, 0.12f, 0.16f, 1);

            // The grid fills a 720-high picture; a wider (so shorter) one shrinks it to stay clear of the title and the tab.
            float k = Utils.FitScale();
            var grid = new View("grid", root) { localPosition = new Vector3(0, -10 * k, 0), size = new Vector2(Columns * CellW, Rows * CellH), localScale = new Vector3(k, k, 1) };

            var prev = UiKit.RoundButton(root, "prev", "ui/arrow_left", new Vector2(-590, -10));
            var next = UiKit.RoundButton(root, "next", "ui/arrow_right", new Vector2(590, -10));
            var tab = UiKit.TextButton(root, "tab", "ui/btn_blue", "Sounds", new Vector2(0, 0), new Vector2(220, 72));
            tab.view.anchor = new Vector2(0.5f, 0); tab.view.pivot = new Vector2(0.5f, 0); tab.view.localPosition = new Vector3(0, 14 * k, 0);
            tab.view.localScale = new Vector3(k, k, 1);

            // Show writes to both the grid and the title, so they are assigned before the first
            // call to it at the end of Build.
            var g = root.AddComponent<GalleryScene>();
            g._grid = grid; g._title = title;
            prev.onClick.AddListener(() => g.Turn(-1));
            next.onClick.AddListener(() => g.Turn(+1));
            tab.onClick.AddListener(() =>
            {
                g.section = (Section)(((int)g.section + 1) % 3);
                // The sections differ in length: page 5 of the sprites may not exist among the
                // screens, so each switch starts at the first page.
                g.page = 0;
                // The tab names the section the next click leads to, not the current one: on
                // Sprites it reads "Sounds", on Screens it reads "Sprites".
                tab.view.Find("label").GetComponent<Text>().text = ((Section)(((int)g.section + 1) % 3)).ToString();
                g.Show();
            });
            SettingMusic.AddTo(scene);
            g.LoadLists();
            g.Show();
        }

        /// <summary>
        /// Clears each list before filling it, so a repeated call does not double the entries.
        /// Without the key file the sprite list stays empty and the section shows one blank page.
        /// </summary>
        void LoadLists()
        {
            keys.Clear();
            var txt = Resources.LoadText("sprites/keys");
            if (txt != null)
                foreach (var raw in txt.text.Split('\n'))
                {
                    // Trimming also removes the carriage return that Windows line ends leave after
                    // the split, which would otherwise become part of the key.
                    var line = raw.Trim();
                    if (line.Length == 0 || line.StartsWith("#", StringComparison.Ordinal)) continue;
                    keys.Add(line);
                }
            sounds.Clear();
            sounds.AddRange(SoundBank.Names);
            screens.Clear();
            screens.AddRange(EngineCore.Require().Resources.PrefabPaths);
            // Ordinal sorting gives the screens the same order whatever the order of the engine's
            // collection or the device's culture.
            screens.Sort(StringComparer.Ordinal);
        }

        int PerPage => Columns * Rows;
        int ItemCount => section == Section.Sounds ? sounds.Count : section == Section.Screens ? screens.Count : keys.Count;
        /// <summary>
        /// Rounds up: 21 items give (21 + 20) / 21 = 1 page, 22 give 2. An empty section still
        /// counts one page, which keeps the modulo in Turn from dividing by zero.
        /// </summary>
        public int PageCount => Math.Max(1, (ItemCount + PerPage - 1) / PerPage);

        public void Turn(int by)
        {
            AudioManger.getInstance().PlaySound("button", 0);
            // Wraps at both ends. The remainder of a negative number is negative in C#, hence the
            // second step: from page 0 of 3, back by one gives -1, then 2.
            page = ((page + by) % PageCount + PageCount) % PageCount;
            Show();
        }

        protected override void Update()
        {
            // While a screen is open the arrow keys do not turn pages behind it. The return also
            // covers the frame in which Escape closes it.
            if (_opened != null && !_opened.destroyed)
            {
                if (Keys.BackPressed) _opened.Destroy();
                return;
            }
            if (Keys.GetKeyDown(Keys.Right)) Turn(+1);
            if (Keys.GetKeyDown(Keys.Left)) Turn(-1);
        }

        public void Show()
        {
            _grid.DestroyChildren();
            int first = page * PerPage;
            _title.text = section + "  " + (page + 1) + " / " + PageCount;
            for (int i = 0; i < PerPage && first + i < ItemCount; i++)
            {
                int col = i % Columns, row = i / Columns;
                // Centres the cells on the grid's middle: columns run from -450 to 450 and rows
                // from 165 at the top down to -165.
                var pos = new Vector3((col - (Columns - 1) / 2f) * CellW, ((Rows - 1) / 2f - row) * CellH, 0);
                // Cells are named by their place on the page: keys hold '/', which paths use.
                if (section == Section.Sounds) SoundCell(i, sounds[first + i], pos);
                else if (section == Section.Screens) ScreenCell(i, screens[first + i], pos);
                else SpriteCell(i, keys[first + i], pos);
            }
        }

        void SpriteCell(int index, string key, Vector3 pos)
        {
            var cell = new View("cell" + index, _grid) { localPosition = pos, size = new Vector2(CellW - 8, CellH - 8) };
            var well = cell.AddComponent<Image>();
            well.sprite = Resources.LoadSprite("ui/panel_inner"); well.type = ImageType.Sliced; well.raycastTarget = false;
            var sprite = Resources.LoadSprite(key);
            var pic = new View("sprite", cell) { localPosition = new Vector3(0, 14, 0) };
            // Shrinks the picture to fit 126 x 113 with its proportions kept, and never enlarges
            // it: 256 x 256 gets 113 / 256 = 0.44. The lower bound of 1 avoids dividing by a zero
            // width or height.
            float fit = Math.Min(1f, Math.Min((CellW - 24) / Math.Max(1, sprite.width), (CellH - 52) / Math.Max(1, sprite.height)));
            pic.size = new Vector2(sprite.width * fit, sprite.height * fit);
            var img = pic.AddComponent<Image>();
            img.sprite = sprite; img.raycastTarget = false;
            var name = NameButton(cell, key, sprite.missing);
            name.onClick.AddListener(() => AudioManger.getInstance().PlaySound("button", 0));
        }

        void SoundCell(int index, string sound, Vector3 pos)
        {
            var cell = new View("cell" + index, _grid) { localPosition = pos, size = new Vector2(CellW - 8, CellH - 8) };
            var well = cell.AddComponent<Image>();
            well.sprite = Resources.LoadSprite("ui/panel_inner"); well.type = ImageType.Sliced; well.raycastTarget = false;
            var icon = new View("icon", cell) { localPosition = new Vector3(0, 16, 0), size = new Vector2(64, 64) };
            icon.AddComponent<Image>().sprite = Resources.LoadSprite("ui/icon_sound_on");
            icon.GetComponent<Image>().raycastTarget = false;
            var name = NameButton(cell, sound, false);
            name.onClick.AddListener(() => AudioManger.getInstance().PlaySound(sound, 0));
        }

        void ScreenCell(int index, string path, Vector3 pos)
        {
            var cell = new View("cell" + index, _grid) { localPosition = pos, size = new Vector2(CellW - 8, CellH - 8) };
            var well = cell.AddComponent<Image>();
            well.sprite = Resources.LoadSprite("ui/panel_inner"); well.type = ImageType.Sliced; well.raycastTarget = false;
            var icon = new View("icon", cell) { localPosition = new Vector3(0, 16, 0), size = new Vector2(64, 64) };
            var img = icon.AddComponent<Image>();
            img.sprite = Resources.LoadSprite("ui/icon_settings"); img.raycastTarget = false;
            // Only the label loses the eight characters of "Prefabs/"; the click passes the full
            // path, which Open needs to find the template.
            var name = NameButton(cell, path.StartsWith("Prefabs/", StringComparison.Ordinal) ? path.Substring(8) : path, false);
            name.onClick.AddListener(() => Open(path));
        }

        /// <summary>Opens a view template over the gallery, as a screen would.</summary>
        public View Open(string path)
        {
            AudioManger.getInstance().PlaySound("button", 0);
            // One screen at a time: the previous one goes before the next is created. The new one
            // hangs under the scene root rather than the grid, so rebuilding the page does not
            // destroy it.
            if (_opened != null && !_opened.destroyed) _opened.Destroy();
            _opened = Resources.Instantiate(path, view);
            return _opened;
        }

        /// <summary>
        /// Makes the clickable strip at the bottom of a cell and leaves the click action to the
        /// caller. The missing flag changes only the label's text and colour.
        /// </summary>
        static Button NameButton(View cell, string text, bool missing)
        {
            var v = new View("name", cell) { anchor = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0), localPosition = new Vector3(0, 4, 0), size = new Vector2(CellW - 14, 40) };
            var hit = v.AddComponent<Image>();
            hit.color = new Color4(1, 1, 1, 0.001f); // invisible, but catches the click
            var label = UiKit.Label(v, "label", missing ? text + " (missing)" : text, 15,
                missing ? new Color4(0.86f, 0.12f, 0.12f, 1) : new Color4(0.33f, 0.2f, 0.1f, 1));
            label.font = FontStyle.Body; label.bold = false;
            var b = v.AddComponent<Button>();
            return b;
        }
    }
}
