using System.Globalization;
using System;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Tweens;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// Targets and the board's short effects: counting a collected item, its flight to the target
    /// panel, the tick on a finished target, the coins of the bonus phase, and every effect view
    /// the other board helpers show on a cell.
    /// </summary>
    public sealed class GameAction
    {
        public readonly GameControl gameControl;
        /// <summary>Where the effects live: the controller's effect layer.</summary>
        public View m_actionRoot;
        /// <summary>A moves-count glow is showing.</summary>
        public bool numAction;
        /// <summary>
        /// The sparkles, beams and bursts of <see cref="Effect"/> are made. They are only looked at
        /// (they never touch the board or the random source), so the headless bot turns them off.
        /// </summary>
        public bool showEffects = true;

        public GameAction(GameControl control)
        {
            gameControl = control;
            m_actionRoot = control.m_actionRoot;
        }

        View Root => m_actionRoot ?? gameControl.m_actionRoot ?? gameControl.view;

        // ---- Collecting ----

        /// <summary>
        /// Counts one item of a kind collected at cell (x, y): the first target of that kind still
        /// wanting items takes it and the item flies to the panel. False when no target wants it.
        /// </summary>
        public bool CollectTarget(int x, int y, int kind)
        {
            var gc = gameControl;
            for (int i = 0; i < gc.m_targetNum && i < 2; i++)
            {
                if (gc.m_collectTargets[i].type != kind || gc.m_targetCounts[i] <= 0) continue;
                gc.m_targetCounts[i]--;
                View item = null;
                float delay = 0.1f;
                switch (kind)
                {
                    case TargetKind.Sand: case TargetKind.Grass: case TargetKind.Ball:
                        break;
                    case TargetKind.Duck:
                        gc.m_existNutNums--;
                        gc.m_remainNutNums--;
                        item = DuckCopy(x, y);
                        delay = 0.2f;
                        break;
                    case TargetKind.Cake:
                        item = CakePiece(x, y);
                        delay = 0;
                        break;
                    case TargetKind.Bread:
                        item = NewItem(gc.GetPoint(x, y), "m3game/target/" + kind);
                        item.localScale = new Vector3(0, 0, 1);
                        delay = 0.3f;
                        break;
                    case TargetKind.Cloth:
                        item = ClothPiece(x, y);
                        delay = 0;
                        break;
                    default:
                        item = NewItem(gc.GetPoint(x, y), "m3game/target/" + kind);
                        break;
                }
                BoxCollect(i, x, y, item, delay);
                return true;
            }
            return false;
        }

        /// <summary>A copy of the flying-item template at a board point showing a sprite (null: the template's own).</summary>
        internal View NewItem(Vector3 point, string sprite, bool nativeSize = false)
        {
            var item = Resources.Instantiate(gameControl.m_target_collect, Root) ?? new View("target_collect", Root) { size = new Vector2(64, 64) };
            item.localPosition = point;
            var img = item.GetComponent<Image>() ?? item.AddComponent<Image>();
            img.raycastTarget = false;
            if (sprite != null) img.sprite = Resources.LoadSprite(sprite);
            if (nativeSize) img.SetNativeSize();
            return item;
        }

        /// <summary>The duck's picture, lifted off its cell.</summary>
        View DuckCopy(int x, int y)
        {
            var gc = gameControl;
            var box = gc.InBoard(x, y) ? gc.Box_Arr[x][y] : null;
            var item = NewItem(gc.GetPoint(x, y), box != null ? null : "m3game/box/wa", box == null);
            if (box != null)
            {
                var img = item.GetComponent<Image>();
                img.sprite = box.m_texture.sprite;
                item.size = box.m_texture.view.size;
            }
            return item;
        }

        /// <summary>The cake piece a hit has just cut, by the cake's level after the hit.</summary>
        static readonly int[] CakePieces = { 2, 3, 4, 5, 6, 7, 8, 1 };

        View CakePiece(int x, int y)
        {
            var gc = gameControl;
            var cake = gc.Obstacle_Arr[x][y];
            int lv = cake?.m_level ?? 0;
            var p = cake != null ? gc.GetPoint(cake.m_row, cake.m_col) : gc.GetPoint(x, y);
            if (lv <= 3) p += new Vector3(40, -10, 0);
            int piece = CakePieces[Math.Clamp(lv, 0, CakePieces.Length - 1)];
            return NewItem(p, "m3game/box/cake_" + piece, true);
        }

        View ClothPiece(int x, int y)
        {
            var gc = gameControl;
            var rack = gc.Obstacle_Arr[x][y];
            var p = (rack != null ? gc.GetPoint(rack.m_row, rack.m_col) : gc.GetPoint(x, y)) + new Vector3(40, -10, 0);
            int cloth = (rack as BigObstacle)?.m_collectType ?? 1;
            return NewItem(p, "m3game/box/cloth" + cloth, true);
        }

        /// <summary>
        /// The item's flight to target i's icon; the shown count drops when it lands. Without an
        /// item (grass, sand, balls) the shown count drops at once.
        /// </summary>
        public void BoxCollect(int i, int x, int y, View item, float delay)
        {
            if (item == null) { Arrive(i, false); return; }
            var gc = gameControl;
            var start = item.position;
            var icon = gc.m_targetBox[i]?.view;
            var end = icon != null ? icon.position : start;
            float wait = delay + Rng.Range(0.01f, 0.15f);
            float d = x * 0.02f + 0.6f;
            var path = item.TweenPath(new[] { end, start + new Vector3(6, 15, 0), start + new Vector3(-10, 10, 0) }, d).SetEase(Ease.InSine);
            Tween.Sequence(item).SetRecyclable()
                .AppendInterval(wait)
                .Append(item.TweenScale(new Vector3(1.5f, 1.5f, 1), 0.15f))
                .Join(item.TweenMoveBy(new Vector3(0, 60, 0), 0.15f))
                .Append(item.TweenMoveBy(new Vector3(0, -30, 0), 0.15f))
                .Append(path)
                .Join(item.TweenScale(new Vector3(2, 2, 1), d - 0.2f))
                .Insert(wait + 0.3f + d - 0.2f, item.TweenScale(new Vector3(1, 1, 1), 0.2f))
                .AppendCallback(() =>
                {
                    Arrive(i, true);
                    item.Destroy();
                });
        }

        /// <summary>One item reached target i: the shown count drops; the last one ticks the target.</summary>
        void Arrive(int i, bool flown)
        {
            var gc = gameControl;
            if (gc.m_targetCounts2[i] <= 0) return;
            gc.m_targetCounts2[i]--;
            var text = gc.m_targeText[i];
            if (text != null) text.text = gc.m_targetCounts2[i].ToString(CultureInfo.InvariantCulture);
            if (gc.m_targetCounts2[i] == 0)
            {
                text?.view.SetActive(false);
                DaGouAction(i);
                AudioManger.getInstance().PlaySound("game_target_complete", 0);
            }
            else if (flown) AudioManger.getInstance().PlaySound("m_collect", 0);
        }

        /// <summary>The tick on a finished target: a burst on the tick's place, and the tick itself 1 s later.</summary>
        public void DaGouAction(int i)
        {
            var box = gameControl.m_targetBox[i]?.view;
            if (box == null) return;
            var gou = box.Find("gou");
            var at = gou ?? box;
            var fx = Resources.Instantiate("m3game/effect/effects/dagou", Root);
            if (fx != null)
            {
                fx.position = at.position;
                fx.localScale = new Vector3(100, 100, 1);
                fx.AddComponent<AutoDestroy>().time = 1f;
            }
            if (gou != null) Tween.DelayedCall(1f, () => { if (!gou.destroyed) gou.SetActive(true); }, gou);
        }

        // ---- Coins of the bonus phase ----

        /// <summary>A coin flies from a cell to the coin counter (only while the bonus phase runs).</summary>
        public void CoinAtion(int x, int y)
        {
            var gc = gameControl;
            if (!gc.gameFinish.isWin) return;
            var coin = Resources.Instantiate("m3game/effect/effects/coinAni", Root);
            if (coin == null) return;
            coin.localPosition = gc.GetPoint(x, y);
            var p = coin.position;
            var box = gc.m_targetBox[0]?.view;
            var b = box != null ? box.position : p;
            float d = x * 0.015f + Rng.Range(0.75f, 1f);
            coin.TweenPath(new[] { b, p + new Vector3(0, 3, 0), b + new Vector3(0, 3, 0) }, d).OnComplete(() =>
            {
                gc.m_coinNum += 2;
                if (gc.m_targeText[0] != null) gc.m_targeText[0].text = gc.m_coinNum.ToString(CultureInfo.InvariantCulture);
                coin.Destroy();
            });
        }

        // ---- Effect actions ----

        /// <summary>An effect view from its template under the effect layer at cell (x, y), gone after time seconds.</summary>
        View Effect(string path, int x, int y, float time, float scale = 1f)
        {
            if (!showEffects) return null;
            var fx = Resources.Instantiate(path, Root);
            if (fx == null) return null;
            fx.localPosition = gameControl.GetPoint(x, y);
            if (scale != 1f) fx.localScale = new Vector3(scale, scale, 1);
            if (time > 0) fx.AddComponent<AutoDestroy>().time = time;
            return fx;
        }

        /// <summary>The clear effect of a plain tile: sparkles in its colour.</summary>
        public void BoxAction(int x, int y, int type)
        {
            if (!BaseBox.IsColour(type)) return;
            var fx = Effect("m3game/effect/boxAction/element", x, y, 1f);
            if (fx == null) return;
            var tint = TargetViews.TileTints[type - 1];
            foreach (var img in fx.GetComponentsInChildren<Image>()) img.color = new Color4(tint.r, tint.g, tint.b, img.color.a);
        }

        public void HengAction(int x, int y) => Effect("m3game/effect/line/remove_3", x, y, 1f);

        public void ShuAction(int x, int y)
        {
            var fx = Effect("m3game/effect/line/remove_3", x, y, 1f);
            if (fx != null) fx.localRotation = 90;
        }

        public void BombAction(int x, int y) => Effect("m3game/effect/bomb/zhadna", x, y, 2f);
        public void ColorAction(int x, int y) => Effect("m3game/effect/colorLine/color_start", x, y, 2f);

        public void QiuBombAtion(int x, int y)
        {
            // The burst stays; only the balloon goes by itself.
            Effect("m3game/effect/qiu/qiubomb", x, y, 0);
            Effect("m3game/effect/qiu/balloon", x, y, 2f);
        }

        public void FloorAction(int x, int y) => Effect("m3game/effect/effects/frame", x, y, 1f);
        public void IceAction(int x, int y) => Effect("m3game/effect/effects/ice", x, y, 1f);
        public void DoFengShanAction(int x, int y) => Effect("m3game/effect/effects/fengshan", x, y, 1f);
        public void ChocolateAction(int x, int y) => Effect("lizi/chocolate", x, y, 1f);
        public void GiftBoxAction(int x, int y) => Effect("lizi/giftBox 1", x, y, 1f);
        public void GiftTonyAction(int x, int y, int lv) => Effect(lv == 1 ? "lizi/chick" : "lizi/wood 1", x, y, 1f);
        public void IceMachineAction(int x, int y) => Effect("lizi/iceBox", x, y, 1f);
        public void ObstacleAction(int x, int y, int type) => Effect(type == 1 ? "m3game/effect/effects/box" : "m3game/effect/effects/light", x, y, 2f);

        public void WashingAction(int x, int y) => Effect("m3game/effect/effects/washingAni", x, y, 1f)?.SetAsFirstSibling();

        public void CageAction(int x, int y) => Effect("m3game/effect/effects/cageAni", x, y, 1f);

        public void BringAction(int x, int y)
        {
            Effect("m3game/effect/effects/transfer", x, y, 2f);
            AudioManger.getInstance().PlaySound("combine1", 0);
        }

        public void BuildAction(int x, int y)
        {
            Effect("m3game/effect/effects/rocket", x, y, 2f);
            AudioManger.getInstance().PlaySound("combine2", 0);
        }

        public void FlyAction(int x, int y) => Effect("m3game/effect/effects/ring", x, y, 2f);
        public void FlySpark(int x, int y) => Effect("m3game/effect/fly/airSpark", x, y, 2f);
        public void ColorEnd(int x, int y) => Effect("m3game/effect/colorLine/color_disapear", x, y, 2f);
        public void RubberAction(int x, int y) => Effect("m3game/effect/effects/bubble", x, y, 1f);
        public void OilAction(int x, int y) => Effect("lizi/po", x, y, 1f);
        public void BombColAction(int x, int y) => Effect("m3game/effect/effects/bombcol", x, y, 2f, 100f);

        /// <summary>The name of the skeletal animation a combination effect plays (what the effect view shows).</summary>
        public const string ClipRocket = "doubleRocket", ClipColor = "doubleColor", ClipBomb = "doubleBomb";

        public void ColColAction(int x, int y) => Combination(x, y, ClipRocket);

        public void DbColorAction(int x, int y)
        {
            Combination(x, y, ClipColor);
            Tween.DelayedCall(0.7f, () => Effect("m3game/effect/dbcolor/doubleColor", x, y, 3f), Root);
        }

        public void DbBombAction(int x, int y)
        {
            Combination(x, y, ClipBomb);
            Tween.DelayedCall(0.7f, () =>
            {
                AudioManger.getInstance().PlaySound("bomb_bomb", 0);
                Effect("m3game/effect/bomb/dbzha", x, y, 2f);
            }, Root);
        }

        View Combination(int x, int y, string clip)
        {
            var fx = Effect("m3game/effect/effects/bombcol", x, y, 2f, 100f);
            if (fx != null) fx.name = clip;
            return fx;
        }

        /// <summary>A booster's effect: 0 hammer, 1 cross, 3 the shuffle's windmill on the board's centre.</summary>
        public void ToolAction(int x, int y, int index)
        {
            switch (index)
            {
                case 0: Effect("m3game/effect/tool/hammer", x, y, 1f); break;
                case 1: Effect("m3game/effect/tool/cross", x, y, 3f); break;
                case 3:
                    var fx = Effect("m3game/effect/tool/windmill", 0, 0, 3f);
                    if (fx != null) fx.localPosition = Vector3.Zero;
                    break;
            }
        }

        public void GrassAction(int x, int y) => Spread("m3game/effect/effects/grassImage", x, y);
        public void OilExtendAction(int x, int y) => Spread("m3game/effect/effects/oilImage", x, y);

        /// <summary>Grass or oil reaching a cell: a flash behind the tiles that swells and settles.</summary>
        void Spread(string path, int x, int y)
        {
            var gc = gameControl;
            var fx = Resources.Instantiate(path, gc.view);
            if (fx == null) return;
            fx.localPosition = gc.GetPoint(x, y);
            fx.SetAsFirstSibling();
            var img = fx.GetComponent<Image>();
            Tween.Sequence(fx)
                .Append(img.TweenFade(1f, 0.2f)).Join(fx.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.2f))
                .Append(img.TweenFade(0f, 0.1f)).Join(fx.TweenScale(new Vector3(1, 1, 1), 0.1f))
                .AppendCallback(fx.Destroy);
        }

        /// <summary>A glow over a time bomb's number as it winds down.</summary>
        public void TimeNumAction(int x, int y)
        {
            var fx = Effect("m3game/effect/num_guang", x, y, 0f);
            if (fx == null) return;
            var img = fx.GetComponent<Image>();
            if (img == null) { fx.AddComponent<AutoDestroy>().time = 0.5f; return; }
            Tween.Sequence(fx)
                .Append(img.TweenFade(1f, 0.3f))
                .Append(img.TweenFade(0f, 0.2f))
                .AppendCallback(fx.Destroy);
        }

        /// <summary>A glow over the moves count when moves are added; one at a time.</summary>
        public void TimeNumAction()
        {
            if (numAction) return;
            var gc = gameControl;
            var fx = Resources.Instantiate("m3game/effect/num_guang", gc.view);
            if (fx == null) return;
            numAction = true;
            if (gc.m_moveText != null) fx.position = gc.m_moveText.view.position;
            var img = fx.GetComponent<Image>();
            Tween.Sequence(fx)
                .Append(img.TweenFade(1f, 0.3f))
                .Append(img.TweenFade(0f, 0.2f))
                .AppendCallback(() => { fx.Destroy(); numAction = false; });
        }
    }
}
