using System;
using System.Linq;
using Nestwell.Engine.Testing;
using Nestwell.Game;

namespace Nestwell.Tests.Editor
{
    /// <summary>The editor open in a fresh headless game, with helpers to paint as a designer does.</summary>
    sealed class EditorBoard : IDisposable
    {
        public readonly Harness h;
        public readonly EditerScene e;

        public EditorBoard(int cols = 9, int rows = 9, bool activate = true, string assetsDir = null)
        {
            h = GameHarness.Boot(EditerScene.SceneName, assetsDir: assetsDir);
            h.Step(2);
            e = EditerScene.editer;
            if (!activate) return;
            e.dropMapRow.value = cols - 5;
            e.dropMapCol.value = rows - 5;
            e.JihuoGround();
        }

        /// <summary>A board whose weights were left empty gets a designer's usual bag, five colours alike: the game refuses a level without two colours.</summary>
        public void EnsureColours()
        {
            if (e.creatorInputs.All(f => f.text.Length == 0))
                for (int i = 0; i < 5; i++) e.creatorInputs[i].text = "10";
        }

        /// <summary>Chooses a family tool and its palette entry (kind, type and level positions), then clicks the cell.</summary>
        public void Paint(ObjectType family, int col, int row, int kind = 0, int typePos = 0, int levelPos = 0)
        {
            if (e.m_objectType != family || e.dropKind.options.Count == 0) e.SeletObjType((int)family);
            e.dropKind.value = kind;
            e.dropType.value = typePos;
            e.dropLevel.value = levelPos;
            e.OnClick(col, row);
        }

        public void Cell(int col, int row, int value)
        {
            e.SeletBorad(value);
            e.OnClick(col, row);
        }

        public void Teleport(int type, int col, int row)
        {
            e.TpClick(type);
            e.OnClick(col, row);
        }

        public void Level(int n) => e.inputLevel.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public void Target(int list, int kind, int num)
        {
            (list == 1 ? e.targetDrop_1 : e.targetDrop_2).value = kind;
            (list == 1 ? e.targetInput_1 : e.targetInput_2).text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The message box on top, if any.</summary>
        public MessageBox Message => h.core.Scenes.active.root.GetComponentsInChildren<MessageBox>().LastOrDefault();

        /// <summary>Saves through the button and the question, as a designer does.</summary>
        public void Save()
        {
            EnsureColours();
            e.OnSaveEvent();
            Message.OnYes();
        }

        public void Open()
        {
            e.OnOpenEvent();
            Message.OnYes();
        }

        public MapData SavedFile(int level) => MapData.Parse(System.IO.File.ReadAllText(DesignerLevels.PathOf(level)));

        public void Dispose() => h.Dispose();
    }
}
