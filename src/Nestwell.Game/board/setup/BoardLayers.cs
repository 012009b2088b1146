using System;
using System.Numerics;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// The stack of board layers, all centred on the board's centre, bottom to top: cell
    /// backgrounds, border art, grass/oil, tiles (the controller's own view), obstacles, cell touch
    /// targets, effects.
    /// </summary>
    public sealed class BoardLayers
    {
        public View root;
        public GameControl control;

        public static BoardLayers Create(View parent)
        {
            var root = new View("board", parent);
            var cells = new View("cells", root);
            // Grass and oil lie on the board's floor, so they are drawn over the border art's cells.
            var ground = new View("ground", root).AddComponent<MapGround>();
            var grass = new View("grass", root).AddComponent<MapGround>();
            grass.m_ground = "m3game/map/grass";
            var gc = new View("boxes", root).AddComponent<GameControl>();
            gc.m_cellLayer = cells;
            gc.m_grassLayer = grass;
            gc.mapGround = ground;
            gc.objLayer = new View("objs", root);
            gc.m_boardLayer = new View("touch", root);
            gc.m_actionRoot = new View("action", root);
            return new BoardLayers { root = root, control = gc };
        }
    }
}
