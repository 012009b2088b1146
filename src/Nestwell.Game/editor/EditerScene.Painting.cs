/*
 * Turns clicks and drags on the grid into changes of the board's data and its drawing. OnClick
 * reads the palette lists and the chosen tool, then hands the cell to PaintBoard, Remove or Place;
 * StrokeTo turns a pointer position into a cell and goes through OnClick as well. Place and Remove
 * keep the family's grid of DataObjects and the views on the layers in step, and they need
 * existing grids and a cell inside the board. Rows count from the bottom in the object grids but
 * from the top in BoradData.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>The editor's painting: what a click or a drag does to a cell with the chosen tool.</summary>
    public sealed partial class EditerScene
    {
        // ---- painting -----------------------------------------------------------------------

        public void OnClick(int column, int row)
        {
            // Until a board is activated the grids are null, so this check has to come before they
            // are touched.
            if (!activated || column < 0 || column >= width || row < 0 || row >= height) return;
            m_kind = dropKind.value;
            // List positions start at 0 and stored levels at 1, apart from the exception under
            // BOX.
            m_level = dropLevel.value + 1;
            switch (m_objectType)
            {
                // Returns before the delete check, so delete mode does not affect board painting.
                // Painting value 0 is what clears a cell's marker.
                case ObjectType.BORAD: PaintBoard(column, row, m_boardType); return;
                case ObjectType.SETUP: return;
            }
            if (m_isDelete) { Remove(m_objectType, column, row); return; }
            switch (m_objectType)
            {
                case ObjectType.BOX:
                    m_boxType = dropType.value + 1;
                    // Kind 0 with types 1 to 6 counts levels from 0: the first list entry stores
                    // level 0 here, but level 1 for type 7 or for another kind.
                    if (m_kind == 0 && m_boxType >= 1 && m_boxType <= 6) m_level = dropLevel.value;
                    Place(ObjectType.BOX, column, row, m_kind, m_boxType, m_level);
                    break;
                case ObjectType.OBSTACLE:
                    m_obstacleType = dropType.value + 1;
                    Place(ObjectType.OBSTACLE, column, row, m_kind, m_obstacleType, m_level);
                    break;
                case ObjectType.FLOOR:
                    m_floorType = dropType.value + 1;
                    Place(ObjectType.FLOOR, column, row, 0, m_floorType, m_level);
                    break;
                case ObjectType.TP:
                    // Level 0 asks Place to hand out the next number itself.
                    Place(ObjectType.TP, column, row, 0, m_tpType, 0);
                    break;
                default:
                    // The remaining families have no type to choose, so they pass 1.
                    Place(m_objectType, column, row, m_kind, 1, m_level);
                    break;
            }
        }

        (int, int) _strokeCell = (-1, -1);

        /// <summary>A drag across the grid starts: each cell it passes is clicked once.</summary>
        public void BeginStroke() => _strokeCell = (-1, -1);

        /// <summary>Clicks the cell under a canvas point, unless the drag clicked it last.</summary>
        public void StrokeTo(Vector2 world)
        {
            if (!activated) return;
            var p = gameRoot.WorldToLocal(world);
            // The inverse of GetPoint, with the origin in the middle of the board. On a board 9
            // wide, x = 0 gives 4.5 and column 4. Floor matters left of the board: x = -370 gives
            // -0.125 and column -1, which is rejected, where a plain cast would give column 0.
            int col = (int)MathF.Floor(p.X / Cell + width / 2f), row = (int)MathF.Floor(p.Y / Cell + height / 2f);
            // Remembering the last cell stops repeated clicks while the pointer stays in it, but a
            // stroke that returns to an earlier cell clicks it again. The (-1, -1) from
            // BeginStroke matches no cell, so the first one gets through.
            if (col < 0 || col >= width || row < 0 || row >= height || (col, row) == _strokeCell) return;
            _strokeCell = (col, row);
            OnClick(col, row);
        }

        /// <summary>Paints one cell value and recomputes the border art.</summary>
        void PaintBoard(int column, int row, int value)
        {
            // BoradData counts rows from the top and the argument counts from the bottom: on a
            // board 9 high, row 0 is stored at index 8.
            BoradData[column][height - 1 - row] = value;
            if (boardObjArr[column][row] != null) { boardObjArr[column][row].Destroy(); boardObjArr[column][row] = null; }
            // Only negative values get a marker. The value -2, for example, takes entry 2 of
            // boardSps.
            if (value < 0) boardObjArr[column][row] = Draw(boardLayer, boardSps[Math.Abs(value)], GetPoint(column, row), 1);
            ShadeCell(column, row, value);
            RedrawGround();
        }

        /// <summary>A cell that is not playable shows only faintly, as the board will look without it.</summary>
        void ShadeCell(int column, int row, int value)
        {
            // Relies on RebuildDrawing adding the cells row by row: on a board 9 wide, column 3 of
            // row 2 is child 21.
            var chess = gameRoot.GetChild(row * width + column).GetComponent<Image>();
            chess.color = new Color4(1, 1, 1, value < 0 ? 0.3f : 1);
        }

        void RedrawGround()
        {
            // The border is computed again for the whole board after each painted cell. The
            // callback's row already counts from the top, so it indexes BoradData directly.
            GroundDataList = ToCorners(GroundTiling.Compute(width, height, (x, rowFromTop) => BoradData[x][rowFromTop] < 0));
            mapGround.setData(width, height, GroundDataList);
        }

        /// <summary>
        /// Makes one picture centred on a point, 76 units wide at scale 1 in a cell of 80. A null
        /// key gives a question mark, so an object without a sprite can still be seen.
        /// </summary>
        View Draw(View layer, string key, Vector2 at, float scale)
        {
            var v = new View("obj", layer) { localPosition = new Vector3(at, 0), size = new Vector2(76 * scale, 76 * scale) };
            var img = v.AddComponent<Image>();
            // Pointer events must reach the cell beneath, where Chess handles them.
            img.raycastTarget = false;
            img.preserveAspect = true;
            if (key != null) img.sprite = Resources.LoadSprite(key);
            else UiKit.Label(v, "unknown", "?", 40, Color4.White);
            return v;
        }

        /// <summary>The grid [column][row] of one family's placed objects.</summary>
        public DataObject[][] GridOf(ObjectType family) => family switch
        {
            ObjectType.BOX => boxObjArr, ObjectType.OBSTACLE => obstacleObjArr, ObjectType.FLOOR => floorObjArr,
            ObjectType.CAGE => cageObjArr, ObjectType.PaoPao => paoObjArr, ObjectType.GRASS => grassObjArr,
            ObjectType.RUBBER => rubberObjArr, ObjectType.ICE => iceObjArr, ObjectType.TP => tpObjArr, _ => setupObjArr,
        };

        /// <summary>The obstacle standing on a cell: its own, or a big one whose 2 x 2 covers it.</summary>
        (int x, int y)? ObstacleOn(int column, int row)
        {
            if (obstacleObjArr[column][row] != null) return (column, row);
            // A big obstacle is stored at its upper left cell, so a covered cell finds it to the
            // left, above, or diagonally between the two. One stored at (3, 5) covers (4, 4),
            // which finds it through (-1, 1).
            foreach (var (dx, dy) in new[] { (-1, 0), (0, 1), (-1, 1) })
            {
                int x = column + dx, y = row + dy;
                // Checking the left and top edges is enough, because the offsets go no other way.
                if (x >= 0 && y < height && obstacleObjArr[x][y] is DataObject o && o.kind == 1) return (x, y);
            }
            return null;
        }

        void RemoveAt(ObjectType family, int column, int row)
        {
            var grid = GridOf(family);
            var o = grid[column][row];
            if (o == null) return;
            // Removes just the view and the grid entry; the teleport counters are left to Remove.
            o.view?.Destroy();
            grid[column][row] = null;
        }

        /// <summary>Delete mode: removes the family's object at the cell, if there is one.</summary>
        void Remove(ObjectType family, int column, int row)
        {
            // A click on any of the four cells of a big obstacle is redirected to the one that
            // stores it.
            if (family == ObjectType.OBSTACLE && ObstacleOn(column, row) is (int ox, int oy)) { column = ox; row = oy; }
            var o = GridOf(family)[column][row];
            if (o == null) return;
            if (family == ObjectType.TP)
            {
                // A duck exit was never counted, so it leaves both counters alone.
                if (o.type == 0) m_tpDownIndex--;
                else if (o.type == 1) m_tpUpIndex--;
            }
            RemoveAt(family, column, row);
        }

        /// <summary>
        /// Places one object, the same way for a click and for a file being opened: it replaces
        /// what it excludes and is drawn with the current preview.
        /// </summary>
        public void Place(ObjectType family, int column, int row, int kind, int type, int level)
        {
            var at = GetPoint(column, row);
            // Several cases below overwrite the fields their family does not use, so what is
            // stored can differ from the arguments.
            var o = new DataObject { x = column, y = row, kind = kind, type = type, level = level };
            var grid = GridOf(family);
            switch (family)
            {
                case ObjectType.BOX:
                    RemoveAt(ObjectType.BOX, column, row);
                    if (ObstacleOn(column, row) is (int bx, int by)) RemoveAt(ObjectType.OBSTACLE, bx, by);
                    o.view = Draw(boxLayer, _previewKey, at, 1);
                    break;
                case ObjectType.OBSTACLE:
                    if (kind == 1)
                    {
                        // A big obstacle covers its cell, the one to the right and the two below.
                        if (column + 1 >= width || row - 1 < 0)
                        {
                            // Checked before the removals below, so a refused obstacle leaves the
                            // board as it was.
                            MessageBox.Open(view, "A big obstacle needs the cell to its right and the two below it on the board.");
                            return;
                        }
                        foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, -1), (1, -1) })
                        {
                            RemoveAt(ObjectType.BOX, column + dx, row + dy);
                            // Looks from each covered cell separately, since another big obstacle
                            // stored outside this square may reach into it.
                            if (ObstacleOn(column + dx, row + dy) is (int cx, int cy)) RemoveAt(ObjectType.OBSTACLE, cx, cy);
                        }
                        // Half a cell right and half a cell down from the upper left cell is the
                        // middle of the 2 x 2 square.
                        o.view = Draw(obstacleLayer, _previewKey, at + new Vector2(40, -40), 2);
                    }
                    else
                    {
                        RemoveAt(ObjectType.BOX, column, row);
                        if (ObstacleOn(column, row) is (int ox, int oy)) RemoveAt(ObjectType.OBSTACLE, ox, oy);
                        o.view = Draw(obstacleLayer, _previewKey, at, 1);
                    }
                    break;
                case ObjectType.FLOOR:
                    RemoveAt(family, column, row);
                    o.kind = 0;
                    o.view = Draw(floorLayer, _previewKey, at, 1.1f);
                    break;
                case ObjectType.CAGE:
                case ObjectType.PaoPao:
                    // Cages and bubbles exclude each other, so whichever is there makes way for
                    // the new one.
                    RemoveAt(ObjectType.CAGE, column, row);
                    RemoveAt(ObjectType.PaoPao, column, row);
                    o.kind = 0; o.type = 1;
                    o.view = Draw(family == ObjectType.CAGE ? cageLayer : paoLayer, _previewKey, at, 1);
                    break;
                case ObjectType.GRASS:
                    // Grass already there stays as it is, so dragging over it changes nothing, and
                    // a different level needs the old grass removed first.
                    if (grid[column][row] != null) return;
                    o.type = 1;
                    o.view = Draw(grassLayer, _previewKey, at, 1.12f);
                    break;
                case ObjectType.RUBBER:
                    RemoveAt(family, column, row);
                    o.kind = 0; o.type = 1;
                    o.view = Draw(paoLayer, _previewKey, at, 1);
                    break;
                case ObjectType.ICE:
                    RemoveAt(family, column, row);
                    o.type = 1;
                    o.view = Draw(paoLayer, _previewKey, at, 1);
                    break;
                case ObjectType.TP:
                    if (grid[column][row] != null) return;
                    o.kind = 0;
                    // Entrances and exits are counted apart. Placing entrances with levels 3 and
                    // then 1 on a new board leaves the entrance counter at 3, and the next one
                    // placed by hand gets 4.
                    if ((type == 0 || type == 1) && level > 0)
                    {
                        // A number from a file: the counter goes on after the highest one.
                        if (type == 0) m_tpDownIndex = Math.Max(m_tpDownIndex, level); else m_tpUpIndex = Math.Max(m_tpUpIndex, level);
                    }
                    else if (type == 0 || type == 1)
                    {
                        int next = (type == 0 ? m_tpDownIndex : m_tpUpIndex) + 1;
                        // Returns before the counter moves and before the object is stored, so a
                        // refusal changes nothing.
                        if (next > 19) { MessageBox.Open(view, "Teleport pairs are numbered 1 to 19: no room for another."); return; }
                        o.level = next;
                        if (type == 0) m_tpDownIndex++; else m_tpUpIndex++;
                    }
                    else o.level = 0;
                    // The picture follows from the type here, not from the preview key that the
                    // other families use. Exits sit 20 above the cell's centre, entrances and duck
                    // exits 20 below it.
                    o.view = Draw(tpLayer, tpSps[Math.Clamp(type, 0, 2)], at + new Vector2(0, type == 1 ? 20 : -20), 1);
                    if (type != 2)
                    {
                        var t = UiKit.Label(o.view, "Text", o.level.ToString(CultureInfo.InvariantCulture), 30, Color4.White);
                        t.outlineWidth = 2.5f; t.outlineColor = new Color4(0.1f, 0.1f, 0.3f, 1);
                    }
                    break;
                default:
                    return;
            }
            // Reached only when the object was really placed. A big obstacle is stored in this one
            // cell, and ObstacleOn finds it from the other three.
            grid[column][row] = o;
        }
    }
}
