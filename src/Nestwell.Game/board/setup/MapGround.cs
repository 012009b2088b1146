using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// One piece of corner art: sprite value % 10 of its set, turned by value / 10
    /// (0 as drawn, 1 mirrored left-right, 2 mirrored top-bottom, 3 both, 4 rotated -90,
    /// 5 rotated -90 and mirrored left-right, 6 rotated +90 and mirrored left-right, 7 rotated +90).
    /// </summary>
    public sealed class Ground : Behaviour
    {
        public int type;
        /// <summary>Sprite keys are this prefix + piece number.</summary>
        public string spritePrefix = "m3game/ground/";
        public Image image;

        public void Init()
        {
            view.localRotation = 0;
            view.localScale = Vector3.One;
            image.sprite = Resources.LoadSprite(spritePrefix + (type % 10));
            var (sx, sy, rot) = Orientation(type / 10);
            view.localScale = new Vector3(sx, sy, 1);
            view.localRotation = rot;
        }

        /// <summary>Scale x, scale y and rotation (degrees, counter-clockwise) of an orientation code.</summary>
        public static (float sx, float sy, float rot) Orientation(int code)
        {
            switch (code)
            {
                case 1: return (-1, 1, 0);
                case 2: return (1, -1, 0);
                case 3: return (-1, -1, 0);
                case 4: return (1, 1, -90);
                case 5: return (-1, 1, -90);
                case 6: return (-1, 1, 90);
                case 7: return (1, 1, 90);
                default: return (1, 1, 0);
            }
        }
    }

    /// <summary>
    /// A grid of corner art: the board border, or the grass (or oil) layer. Pieces stand on the
    /// corner points, (m_rowNum + 1) per row, rows from the top.
    /// </summary>
    public sealed class MapGround : Behaviour
    {
        public int CeilWidth = 80;
        public int m_colNum;
        public int m_rowNum;
        /// <summary>Sprite set of the pieces (the piece template).</summary>
        public string m_ground = "m3game/ground/";
        public int[][] GroundDataList;
        public Ground[][] m_grassList;

        /// <summary>Draws the given corner values, list[corner column][corner row from the top].</summary>
        public void setData(int w, int h, int[][] list)
        {
            view.DestroyChildren();
            SetSize(w, h);
            for (int row = 0; row <= h; row++)
                for (int col = 0; col <= w; col++)
                {
                    var g = NewPiece(col, row);
                    g.type = list[col][row];
                    g.Init();
                }
        }

        public void InitGrassData(int w, int h)
        {
            SetSize(w, h);
            GroundDataList = new int[w + 1][];
            m_grassList = new Ground[w + 1][];
            for (int i = 0; i <= w; i++) { GroundDataList[i] = new int[h + 1]; m_grassList[i] = new Ground[h + 1]; }
        }

        /// <summary>Redraws the layer: every cell whose entry in cells ([r][c], c from the bottom) is false is cut out.</summary>
        public void JihuoBorad(int w, int h, bool[][] cells)
        {
            var g = GroundTiling.Compute(w, h, (x, rowFromTop) => !cells[x][h - 1 - rowFromTop]);
            for (int row = 0; row <= h; row++)
                for (int col = 0; col <= w; col++)
                {
                    GroundDataList[col][row] = g[col + row * (w + 1)];
                    var piece = m_grassList[col][row];
                    if (piece == null) m_grassList[col][row] = piece = NewPiece(col, row);
                    piece.type = GroundDataList[col][row];
                    piece.Init();
                }
        }

        void SetSize(int w, int h)
        {
            m_colNum = h;
            m_rowNum = w;
            view.size = new Vector2(CeilWidth * (w + 1), CeilWidth * (h + 1));
        }

        Ground NewPiece(int col, int row)
        {
            var v = new View("g" + col + "_" + row, view)
            {
                localPosition = new Vector3((col - m_rowNum / 2f) * CeilWidth, (m_colNum / 2f - row) * CeilWidth, 0),
                size = new Vector2(CeilWidth, CeilWidth),
            };
            var img = v.AddComponent<Image>();
            img.raycastTarget = false;
            var g = v.AddComponent<Ground>();
            g.image = img;
            g.spritePrefix = m_ground;
            return g;
        }
    }
}
