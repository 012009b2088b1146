/*
 * Fills a new editor screen with an 8 by 8 sample board and starts an estimate on it. Build lets
 * EditerScene make the screen and adds this component to the same root, where Start finds the
 * editor and drives it through its own pickers and click handlers. The fields are filled before
 * the last call, because the estimate reads them.
 */
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// "EditerSample": the editor with a board painted through its own tools and an estimate
    /// running, for checking the screen by eye (and its screenshot).
    /// </summary>
    public sealed class EditerSample : Behaviour
    {
        public const string SceneName = "EditerSample";

        public static void Build(Scene scene)
        {
            EditerScene.Build(scene);
            scene.root.AddComponent<EditerSample>();
        }

        protected override void Start()
        {
            var e = view.GetComponent<EditerScene>();
            // Picker position 0 stands for a size of 5 (OpenMap writes width - 5), so 3 gives 8.
            e.dropMapRow.value = 3; // 8 columns
            e.dropMapCol.value = 3; // 8 rows
            e.JihuoGround();
            foreach (var (c, r) in new[] { (0, 7), (7, 7), (0, 0), (7, 0) }) Cell(e, c, r, -3);
            Cell(e, 3, 7, -1); Cell(e, 4, 7, -1);
            for (int c = 1; c < 7; c++) Paint(e, ObjectType.FLOOR, c, 0, 0, 0, 1);
            // c % 3 gives level positions 2, 0, 1, 2 for columns 2 to 5.
            for (int c = 2; c < 6; c++) Paint(e, ObjectType.ICE, c, 3, 0, 0, c % 3);
            Paint(e, ObjectType.OBSTACLE, 3, 6, 1, 0, 3);
            Paint(e, ObjectType.OBSTACLE, 1, 5, 0, 0, 1);
            Paint(e, ObjectType.OBSTACLE, 6, 5, 0, 1, 0);
            Paint(e, ObjectType.BOX, 1, 2, 0, 0, 1);
            Paint(e, ObjectType.BOX, 6, 2, 0, 3, 4);
            Paint(e, ObjectType.CAGE, 2, 1, 0, 0, 0);
            Paint(e, ObjectType.CAGE, 5, 1, 0, 0, 1);
            Paint(e, ObjectType.GRASS, 0, 4, 0, 0, 0);
            Paint(e, ObjectType.GRASS, 7, 4, 0, 0, 0);
            e.TpClick(0); e.OnClick(0, 6);
            e.TpClick(1); e.OnClick(7, 6);
            e.inputLevel.text = "60";
            e.moveInput.text = "24";
            e.targetDrop_1.value = 9; e.targetInput_1.text = "6";
            e.targetDrop_2.value = 8; e.targetInput_2.text = "1";
            e.creatorInputs[0].text = "2";
            for (int i = 1; i < 5; i++) e.creatorInputs[i].text = "1";
            e.SeletObjType((int)ObjectType.BOX);
            e.dropType.value = 3;
            // Goes through BuildMapData, so a sample board that breaks one of its rules opens a
            // message box and no estimate starts.
            e.OnEstimateClick();
        }

        static void Cell(EditerScene e, int c, int r, int value) { e.SeletBorad(value); e.OnClick(c, r); }

        /// <summary>
        /// kind, type and level are picker positions counted from 0, not values as written to a
        /// level file.
        /// </summary>
        static void Paint(EditerScene e, ObjectType family, int c, int r, int kind, int type, int level)
        {
            e.SeletObjType((int)family);
            e.dropKind.value = kind; e.dropType.value = type; e.dropLevel.value = level;
            e.OnClick(c, r);
        }
    }
}
