using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// The touch target of one board cell: turns the pointer on its cell into a swap (a drag past
    /// 10 board units), a double tap on a special, or a booster use. It acts only while the board
    /// is idle (<see cref="GameControl.IsIdle"/>).
    /// </summary>
    public sealed class Board : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>Board units a drag must pass, on one axis, to give a direction.</summary>
        public const float DragThreshold = 10f;
        /// <summary>Seconds within which a second tap on a special fires it.</summary>
        public const float DoubleTapTime = 0.5f;

        public int row, col;
        /// <summary>A drag may still start a swap (one swap per drag).</summary>
        public bool MoveTouch = true;
        /// <summary>Pointer position in screen pixels when the pointer went down.</summary>
        public Vector2 BeginPoint;
        /// <summary>A first tap on a special was made less than half a second ago.</summary>
        public bool m_dbClick;

        Action _endDbClick;

        protected override void Awake()
        {
            // The cell's hit area: an invisible picture the pointer can land on.
            if (GetComponent<Graphic>() == null)
                AddComponent<Image>().color = new Color4(1, 1, 1, 0);
            _endDbClick = () => m_dbClick = false;
        }

        static GameControl Control => GameControl.gameControl;

        static bool InputOpen(GameControl gc) => gc != null && gc.IsIdle;

        /// <summary>Canvas units to screen pixels (the drag rule is written in pixels).</summary>
        static Vector2 ToPixels(Vector2 canvas) => canvas * EngineCore.Require().PixelsPerUnit;

        public void OnPointerDown(PointerEventData e) => TouchDown(ToPixels(e.position));
        public void OnDrag(PointerEventData e) => TouchMove(ToPixels(e.position));
        public void OnEndDrag(PointerEventData e) => MoveTouch = true;

        /// <summary>The pointer went down on this cell at a screen point (pixels).</summary>
        public void TouchDown(Vector2 screenPoint)
        {
            BeginPoint = screenPoint;
            var gc = Control;
            if (!InputOpen(gc)) return;
            MoveTouch = true;
            if (gc.m_toolIndex != -1 && gc.ChessBoard_Arr[row][col] == 0)
            {
                MoveTouch = false;
                gc.UseTool(row, col);
                return;
            }
            if (Locked(gc, false)) return;

            // Double tap: only a special that fires by itself (a colour special needs a partner).
            var box = gc.Box_Arr[row][col];
            if (box == null || box.m_specialType == SpecialType.No_Clear || box.m_specialType == SpecialType.Color_Clear) return;
            if (!m_dbClick)
            {
                m_dbClick = true;
                Invoke(_endDbClick, DoubleTapTime);
                return;
            }
            if (gc.GuideSwitch)
            {
                // While a move is taught only its own tap may fire a special: a double tap elsewhere
                // (or on a cell of a taught swap) would end the step without the move it teaches.
                if (gc.Guide_Arr[row][col] == 0 || !gc.gameGuide.taughtTap) { MoveTouch = false; return; }
                gc.GuideSwitch = false;
                gc.Guide_Arr[row][col] = 0;
                gc.gameGuide.HideGuide();
            }
            MoveTouch = false;
            gc.FireSpecialInPlace(row, col);
        }

        /// <summary>The pointer, pressed on this cell, moved to a screen point (pixels).</summary>
        public void TouchMove(Vector2 screenPoint)
        {
            var gc = Control;
            if (!InputOpen(gc) || !MoveTouch) return;
            var box = gc.Box_Arr[row][col];
            if (box == null || Locked(gc, true)) return;

            var v = box.view;
            Tween.Sequence(v).Append(v.TweenScale(1.1f, 0.3f)).Append(v.TweenScale(1f, 0.3f));

            var d = (screenPoint - BeginPoint) * gc.m_touchScale;
            if (Math.Abs(d.X) <= DragThreshold && Math.Abs(d.Y) <= DragThreshold) return;
            var dir = DirectionOf(d);
            var (r2, c2) = gc.GetBox2ByDirection(box, dir);
            MoveTouch = false;
            if (r2 >= 0) gc.SwapCenter(box, r2, c2);
            else gc.NotSwapAction(box, dir);
        }

        /// <summary>The direction of a drag; a drag exactly on the diagonal counts as vertical.</summary>
        public static Direction DirectionOf(Vector2 d)
        {
            if (Math.Abs(d.X) > Math.Abs(d.Y)) return d.X < 0 ? Direction.Left : Direction.Right;
            return d.Y > 0 ? Direction.Up : Direction.Down;
        }

        // The cell's tile cannot be touched: a stone, ice or rubber on it, a bubble blocker or a cage
        // over it; a gift box cannot be dragged either.
        bool Locked(GameControl gc, bool dragging)
        {
            var box = gc.Box_Arr[row][col];
            if (gc.PaoPao_Arr[row][col] != null || gc.Cage_Arr[row][col] != null) return true;
            if (box == null) return false;
            if (box.m_kind == BaseBox.KindStone || box.iceLv > 0 || box.rubberLv > 0) return true;
            return dragging && box.m_kind == BaseBox.KindGiftBox;
        }
    }
}
