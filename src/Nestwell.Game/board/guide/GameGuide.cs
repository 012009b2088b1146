using System;
using System.Numerics;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The in-level tutorial: on its levels it shows a step after the target banner and after each
    /// turn. A board step darkens the screen with holes over the cells to use and lets only the
    /// taught swap or tap through; a panel step points at a part of the screen until tapped away; a
    /// booster step highlights an in-level booster. After the last step the start-of-level specials
    /// are placed.
    /// </summary>
    public sealed class GameGuide
    {
        /// <summary>Levels with one board step, then the start-of-level specials.</summary>
        public static readonly int[] OneStepLevels = { 7, 9, 13, 17, 21, 25, 36, 52, 73, 84, 121, 154, 303, 309, 310, 314, 339, 350 };
        /// <summary>The unlock level of each in-level booster, where its tutorial runs once.</summary>
        public static readonly int[] ToolLevels = { 12, 24, 27, 32 };
        /// <summary>Levels with two board steps.</summary>
        public static readonly int[] TwoStepLevels = { 2, 3, 4, 5 };
        /// <summary>Levels whose first step is a notice that leads to a gated board step.</summary>
        public static readonly int[] NoticeThenStepLevels = { 96, 302 };
        public const int EnergyLevel = 8, NoticeLevel = 62;

        public readonly GameControl gameControl;
        public readonly string gradePrefab = Guide.PrefabPath;
        public Guide gradeTip;
        public int curLevel;
        public int stepNum;
        public GuideConfig config;
        /// <summary>The taught move is a tap (one swap point): only then may a double tap end the step.</summary>
        public bool taughtTap;
        /// <summary>A booster step is showing: only a tap on that booster moves the tutorial on.</summary>
        public int toolStep = -1;
        /// <summary>The booster this level teaches, until its tutorial is over.</summary>
        public int taughtTool = -1;

        public GameGuide(GameControl control)
        {
            gameControl = control;
            curLevel = Global.curLevel;
        }

        /// <summary>Runs the next step of this level; true when a step is now showing.</summary>
        public bool ShowGuide()
        {
            int level = curLevel;
            _placing = false;
            // A tutorial level whose steps are not written yet plays as any other level.
            if (stepNum == 0 && !HasConfig()) return false;
            if (level == 1)
            {
                if (stepNum == 0) { LoadConfig(); return ShowGrade_1(); }
                if (stepNum == 1) { ShowGrade_2(null); return true; }
                return false;
            }
            if (Array.IndexOf(TwoStepLevels, level) >= 0)
            {
                if (stepNum == 0) LoadConfig();
                if (stepNum <= 1) return ShowGrade_1();
                return false;
            }
            if (level == 6)
            {
                if (stepNum == 0) { LoadConfig(); return ShowGrade_1(); }
                return false;
            }
            if (Array.IndexOf(OneStepLevels, level) >= 0)
            {
                if (stepNum == 0)
                {
                    LoadConfig();
                    if (ShowGrade_1()) return true;
                    // Nothing to teach: the banner's caller places the specials.
                    stepNum = 2;
                    return false;
                }
                if (stepNum == 1) PlaceSpecials(2);
                return false;
            }
            if (level == EnergyLevel)
            {
                if (stepNum != 0) return false;
                LoadConfig();
                // Only the picture is full: the notice covers the board until its tap sends the flyer,
                // which empties the meter again.
                if (gameControl.m_energyImage != null) gameControl.m_energyImage.fillAmount = 1;
                ShowGrade_2(gameControl.gameClear.FlyEnergy);
                return true;
            }
            int tool = Array.IndexOf(ToolLevels, level);
            if (tool >= 0)
            {
                if (Prefs.GetInt(GameTool.GradeToolKey + tool, 0) == 1 && stepNum == 0) return false;
                if (stepNum == 0) { LoadConfig(); taughtTool = tool; ShowGrade_Tool(tool); return true; }
                if (stepNum == 1) return ShowGrade_1();
                if (stepNum == 2)
                {
                    taughtTool = -1;
                    PlaceSpecials(3);
                    Prefs.SetInt(GameTool.GradeToolKey + tool, 1);
                }
                return false;
            }
            if (level == NoticeLevel)
            {
                if (stepNum != 0) return false;
                LoadConfig();
                ShowNotice(() =>
                {
                    gameControl.ControlTouch = true;
                    PlaceSpecials(stepNum);
                });
                return true;
            }
            if (Array.IndexOf(NoticeThenStepLevels, level) >= 0)
            {
                if (stepNum == 0) { LoadConfig(); ShowNotice(() => ShowGuide()); return true; }
                if (stepNum == 1) { gradeTip = null; return ShowGrade_1(); }
                if (stepNum == 2) { PlaceSpecials(3); return true; }
                return false;
            }
            return false;
        }

        /// <summary>The taught move was made: the holes go and the overlay hides.</summary>
        public void HideGuide()
        {
            taughtTap = false;
            toolStep = -1;
            if (gradeTip == null || gradeTip.view.destroyed) return;
            gradeTip.ClearMask();
            gradeTip.Hide();
        }

        bool HasConfig()
        {
            if (!IsTutorialLevel(curLevel)) return false;
            LoadConfig();
            return config != null && config.stepList.Count > 0;
        }

        /// <summary>Levels the tutorial has steps for.</summary>
        public static bool IsTutorialLevel(int level) =>
            (level >= 1 && level <= EnergyLevel) || level == NoticeLevel || Array.IndexOf(OneStepLevels, level) >= 0
            || Array.IndexOf(ToolLevels, level) >= 0 || Array.IndexOf(NoticeThenStepLevels, level) >= 0;

        void LoadConfig()
        {
            config ??= GuideConfig.Load(curLevel);
        }

        bool _placing;

        /// <summary>True once after a step placed the start specials (the turn's end then leaves the hand-over to them).</summary>
        public bool TakePlacing()
        {
            bool p = _placing;
            _placing = false;
            return p;
        }

        void PlaceSpecials(int next)
        {
            _placing = true;
            stepNum = next;
            gameControl.ControlTouch = false;
            gameControl.gameTool.InitBringBoost();
        }

        /// <summary>The next step of the config, or null (the step count still moves on) when it has no more.</summary>
        GuideStep TakeStep(out string text)
        {
            text = null;
            var list = config?.stepList;
            int index = stepNum;
            stepNum += 1;
            if (list == null || index >= list.Count)
            {
                Log.Error("guide of level " + curLevel + " has no step " + (index + 1));
                return null;
            }
            var step = list[index];
            var key = "guide level" + curLevel + "_" + (index + 1);
            var localised = LanguageMgr.Instance.GetStringByKey(key);
            text = string.IsNullOrEmpty(localised) ? step.guideText : localised;
            return step;
        }

        /// <summary>Makes sure an overlay exists; it covers the whole screen, over the board's scene.</summary>
        Guide creteGrade()
        {
            if (gradeTip != null && !gradeTip.view.destroyed) return gradeTip;
            var parent = gameControl.view.root;
            var v = Resources.Instantiate(gradePrefab, parent);
            gradeTip = v?.GetComponent<Guide>();
            return gradeTip;
        }

        /// <summary>The overlay goes over the whole board screen; the gear rests above it, usable as Escape is.</summary>
        void OnTop(Guide tip)
        {
            tip.view.SetAsLastSibling();
            var gear = tip.view.parent?.Find("Setting")?.GetComponent<Setting>();
            if (gear == null) return;
            if (gear.isOpen) gear.view.SetAsLastSibling(); else gear.Rest();
        }

        /// <summary>A board step: only the cells of swapPoints may be used, the hand shows how.</summary>
        public bool ShowGrade_1()
        {
            var step = TakeStep(out var text);
            // The turn before may have moved the tiles the step was written for: a swap that would
            // not match any more is skipped rather than taught.
            if (step == null || !TaughtSwapWorks(step)) return false;
            var tip = creteGrade();
            if (tip == null) return false;
            var gc = gameControl;
            gc.GuideSwitch = true;
            ClearMarks();
            // Over the board and its panels (the scene root holds them all); pop-ups opened later
            // (the quit question) still come above it.
            OnTop(tip);
            if (!string.IsNullOrEmpty(step.guideSprite)) tip.SetImage(step.guideSprite, null);
            tip.SetTxt(text, null);
            tip.Show(step.isShowTap, new Vector3(step.MaskPos, 0));
            tip.ClearMask();
            // One hole per cell, the size the cells are drawn at.
            float cell = GameControl.CellSize * gc.view.lossyScale.X / Math.Max(0.0001f, tip.view.lossyScale.X);
            tip.maskCeil.size = new Vector2(cell, cell);
            foreach (var p in step.showPoints) tip.AddCeil(CellInOverlay(p[0], p[1]));
            foreach (var p in step.swapPoints) gc.Guide_Arr[p[0]][p[1]] = 1;
            taughtTap = step.swapPoints.Count == 1;
            if (step.swapPoints.Count >= 2)
                tip.SetHandPoints(CellInOverlay(step.swapPoints[0][0], step.swapPoints[0][1]), CellInOverlay(step.swapPoints[1][0], step.swapPoints[1][1]));
            else if (step.swapPoints.Count == 1)
                tip.SetHandClick(CellInOverlay(step.swapPoints[0][0], step.swapPoints[0][1]));
            return true;
        }

        /// <summary>A taught swap still makes a match (or moves a special); a tap always works.</summary>
        bool TaughtSwapWorks(GuideStep step)
        {
            if (step.swapPoints.Count < 2) return true;
            var gc = gameControl;
            int[] a = step.swapPoints[0], b = step.swapPoints[1];
            if (!gc.InBoard(a[0], a[1]) || !gc.InBoard(b[0], b[1])) return false;
            var box1 = gc.Box_Arr[a[0]][a[1]];
            var box2 = gc.Box_Arr[b[0]][b[1]];
            if (box1 == null || box2 == null) return false;
            if (box1.m_specialType != SpecialType.No_Clear || box2.m_specialType != SpecialType.No_Clear) return true;
            return gc.gameMatch.CheckSwap(box1, b[0], b[1]);
        }

        /// <summary>A panel step: a rectangular hole over a part of the screen; a tap closes it and runs the action.</summary>
        public void ShowGrade_2(Action action)
        {
            var tip = creteGrade();
            var step = TakeStep(out var text);
            if (tip == null || step == null) { action?.Invoke(); return; }
            OnTop(tip);
            tip.SetTxt(text, action);
            tip.Show(step.isShowTap);
            tip.ClearMask();
            tip.AddCeilRect(GetActualPoint2(step.MaskPos.X, step.MaskPos.Y), step.MaskRect);
        }

        /// <summary>A booster step: the booster's button shows above the backdrop with the hand on it.</summary>
        public void ShowGrade_Tool(int i)
        {
            var tip = creteGrade();
            var step = TakeStep(out var text);
            if (tip == null || step == null) return;
            var gc = gameControl;
            gc.GuideSwitch = true;
            toolStep = i;
            OnTop(tip);
            tip.SetTxt(text, null);
            var button = gc.toolBtns?[i];
            if (button == null) { tip.Show(step.isShowTap, new Vector3(step.MaskPos, 0)); return; }
            var world = button.view.LocalToWorld(button.view.rect.center);
            var local = tip.view.WorldToLocal(world);
            tip.Show(step.isShowTap, ToolBubblePos(tip, step, local));
            tip.ClearMask();
            // A hole over the button lets the tap through; the frame round it says where to look.
            var s = button.view.lossyScale;
            tip.AddCeilRect(new Vector3(local, 0), new Vector2(button.view.rect.width * s.X, button.view.rect.height * s.Y) / tip.view.lossyScale.X);
            tip.SetHandClick(new Vector3(local, 0) - new Vector3(10, 10, 0));
        }

        /// <summary>
        /// Where a booster step's bubble goes: as written for the landscape screen, or, when a tall
        /// window has put the boosters under the board, just above the button (kept on screen).
        /// </summary>
        Vector3 ToolBubblePos(Guide tip, GuideStep step, Vector2 button)
        {
            var scene = gameControl.view.root.GetComponent<GameScene>();
            if (scene == null || !scene.tallLayout) return new Vector3(step.MaskPos, 0);
            float half = Math.Max(0, tip.view.rect.width / 2 - tip.guideNode.size.X / 2 - 10);
            return new Vector3(Math.Clamp(button.X, -half, half), button.Y + ToolBubbleRise, 0);
        }

        /// <summary>How far above a booster button its bubble's centre sits in a tall window.</summary>
        public const float ToolBubbleRise = 150;

        /// <summary>A board step made into a notice: on top, the board not gated, a tap closes it and runs the action.</summary>
        void ShowNotice(Action action)
        {
            if (!ShowGrade_1() || gradeTip == null) { action?.Invoke(); return; }
            gameControl.GuideSwitch = false;
            ClearMarks();
            OnTop(gradeTip);
            gradeTip.SetAction(action);
        }

        void ClearMarks()
        {
            var arr = gameControl.Guide_Arr;
            foreach (var row in arr) Array.Clear(row);
        }

        /// <summary>A cell's centre in the overlay's own coordinates.</summary>
        public Vector3 CellInOverlay(int x, int y)
        {
            var gc = gameControl;
            var p = gc.GetPoint(x, y);
            var world = gc.view.LocalToWorld(new Vector2(p.X, p.Y));
            return new Vector3(gradeTip.view.WorldToLocal(world), 0);
        }

        public Vector3 GetActualPoint(float x, float y) => new Vector3(x + x * (1 - gameControl.m_winScale), y, 0);

        public Vector3 GetActualPoint2(float x, float y)
        {
            float w = 1f;
            float aspect = (float)Screen.width / Math.Max(1, Screen.height);
            if (aspect > 2f) w = gameControl.m_winScale * 0.95f;
            else if (aspect > Utils.WideAspect) w = gameControl.m_winScale;
            return new Vector3(x + x * (1 - w), y, 0);
        }
    }
}
