using System;
using System.Globalization;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The row of three pre-level booster buttons the start and lose screens both show: the locked
    /// look below a booster's level, the count badge, switching a booster on for the coming level
    /// and the booster shop when none is left. The screen keeps its own guards and sounds.
    /// </summary>
    public sealed class PreLevelBoosters
    {
        public const string BgSp = "ui/panel_inner";
        public const string BuySp = "ui/badge_plus", CountSp = "screens/count_badge";
        public static readonly string[] LockedSps = { "screens/tool_locked", "screens/tool_locked", "screens/tool_locked" };

        public readonly int[] toolNums = new int[3];
        public readonly Image[] toolBgs = new Image[3];
        public readonly Image[] toolIcon = new Image[3];
        public readonly Image[] toolAdd = new Image[3];
        public readonly View[] toolSuo = new View[3];
        public readonly Text[] toolText = new Text[3];
        public readonly bool[] m_isUse = new bool[3];
        /// <summary>The booster being bought in the shop.</summary>
        public int _curIndex;

        readonly int[] _unlockLevels;
        readonly bool _freeOnUnlockLevel;
        View _screen;
        int _gameLevel;

        /// <param name="freeOnUnlockLevel">On a booster's own unlock level it is free to try (the start screen).</param>
        public PreLevelBoosters(int[] unlockLevels, bool freeOnUnlockLevel)
        {
            _unlockLevels = unlockLevels;
            _freeOnUnlockLevel = freeOnUnlockLevel;
        }

        /// <summary>Finds the buttons under "bg/tools" of the screen and sends their taps to <paramref name="onClick"/>.</summary>
        public void Bind(View screen, Action<int> onClick)
        {
            _screen = screen;
            for (int i = 0; i < 3; i++)
            {
                int index = i;
                var tool = screen.Find("bg/tools/tool" + i);
                toolBgs[i] = tool.GetComponent<Image>();
                toolIcon[i] = tool.Find("icon").GetComponent<Image>();
                toolAdd[i] = tool.Find("add").GetComponent<Image>();
                toolSuo[i] = tool.Find("lock");
                toolText[i] = tool.Find("add/num").GetComponent<Text>();
                tool.GetComponent<Button>().onClick.AddListener(() => onClick(index));
            }
        }

        public bool IsFree(int i) => _freeOnUnlockLevel && _gameLevel == _unlockLevels[i];

        /// <summary>Shows the wallet's counts for this level; returns the booster free to try here, or -1.</summary>
        public int Show(WalletData wallet, int gameLevel)
        {
            _gameLevel = gameLevel;
            int free = -1;
            for (int i = 0; i < 3; i++)
            {
                toolNums[i] = wallet.toolNums[i];
                bool locked = gameLevel < _unlockLevels[i];
                var button = toolBgs[i].GetComponent<Button>();
                toolSuo[i].SetActive(locked);
                button.interactable = !locked;
                toolBgs[i].sprite = Resources.LoadSprite(locked ? LockedSps[i] : BgSp);
                toolIcon[i].view.SetActive(!locked);
                toolAdd[i].view.SetActive(!locked);
                if (locked) continue;
                ShowCount(i);
                if (IsFree(i))
                {
                    ShowFree(i);
                    free = i;
                }
            }
            return free;
        }

        void ShowFree(int i)
        {
            toolText[i].text = GameTool.FreeText;
            toolText[i].color = GameTool.FreeGreen;
            toolAdd[i].sprite = Resources.LoadSprite(GameTool.FreeBadgeSp);
            toolAdd[i].type = ImageType.Sliced;
            toolAdd[i].view.size = new Vector2(96, 44);
            toolAdd[i].color = GameTool.FreeBadgeTint;
        }

        /// <summary>The count on the badge, or the buy badge with no number when none is left.</summary>
        void ShowCount(int i)
        {
            toolText[i].color = Color4.White;
            toolAdd[i].color = Color4.White;
            if (toolNums[i] < 1)
            {
                toolAdd[i].sprite = Resources.LoadSprite(BuySp);
                toolText[i].text = "";
            }
            else
            {
                toolAdd[i].sprite = Resources.LoadSprite(CountSp);
                toolText[i].text = toolNums[i].ToString(CultureInfo.InvariantCulture);
            }
        }

        /// <summary>A tap: with none left (and not free) the shop opens, else the booster switches on or off.</summary>
        public void OnToolClick(int index)
        {
            _curIndex = index;
            if (toolNums[index] <= 0 && !IsFree(index))
            {
                var shop = ScreenLinks.Open(PropLayer.PrefabPath, _screen.parent);
                shop?.GetComponent<PropLayer>()?.InitTool(index, BuyCallBack);
                return;
            }
            SetUse(index, !m_isUse[index]);
        }

        void SetUse(int index, bool on)
        {
            m_isUse[index] = on;
            toolBgs[index].view.Find("xz").SetActive(on);
            toolAdd[index].view.SetActive(!on);
            Global.bringBoosts[index] = on;
        }

        /// <summary>After the booster shop sold some: the new count, and the booster is on.</summary>
        public void BuyCallBack()
        {
            toolNums[_curIndex] = SaveManager.Instance.GetWalletData().toolNums[_curIndex];
            ShowCount(_curIndex);
            SetUse(_curIndex, true);
        }

        /// <summary>Builds the row of three buttons under the screen's panel at height <paramref name="y"/>.</summary>
        public static void Build(View bg, float y, int countFontSize)
        {
            var tools = new View("tools", bg) { localPosition = new Vector3(0, y, 0), size = new Vector2(520, 140) };
            for (int i = 0; i < 3; i++)
            {
                var tool = new View("tool" + i, tools) { localPosition = new Vector3((i - 1) * 165, 0, 0), size = new Vector2(136, 136) };
                var tbg = tool.AddComponent<Image>();
                tbg.sprite = Resources.LoadSprite(BgSp); tbg.type = ImageType.Sliced;
                tool.AddComponent<Button>();
                var xz = UiKit.Picture(tool, "xz", "screens/tool_selected", Vector2.Zero, new Vector2(150, 150));
                xz.raycastTarget = false;
                xz.view.SetActive(false);
                UiKit.Picture(tool, "icon", "reward/tool" + (i + 1), new Vector2(0, 4), new Vector2(100, 100)).raycastTarget = false;
                var add = UiKit.Picture(tool, "add", CountSp, new Vector2(50, -48), new Vector2(54, 54));
                add.raycastTarget = false;
                var num = UiKit.Label(add.view, "num", "", countFontSize, Color4.White);
                num.outlineWidth = 2; num.outlineColor = new Color4(0.5f, 0.1f, 0.1f, 1);
                var lk = UiKit.Picture(tool, "lock", "ui/icon_lock", Vector2.Zero, new Vector2(70, 70));
                lk.raycastTarget = false;
                lk.view.SetActive(false);
            }
        }
    }
}
