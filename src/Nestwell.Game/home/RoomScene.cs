/*
 * Turns a loaded RoomBundle into a tree of views and returns the StepMgr set up for it. Build adds
 * the children in draw order: background, extras, decoration objects with their twins, then the
 * grid for the buttons. The extras must also come first because each object's hides are looked up
 * among them by name. The StepMgr is added and given its data last, when the views exist.
 */
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>Builds a room's view ("Scene" + room index) from its folder, with its step manager.</summary>
    public static class RoomScene
    {
        public static StepMgr Build(RoomBundle bundle, View parent)
        {
            var layout = bundle.layout;
            var root = new View("Scene" + bundle.roomIndex, parent) { size = new Vector2(1280, 720) };
            var bg = new View("bg", root);
            var bgImg = bg.AddComponent<Image>();
            bgImg.sprite = bundle.LoadPicture(layout.background);
            bgImg.SetNativeSize();
            bg.AddComponent<RoomBackdrop>();

            var extras = new Dictionary<string, View>();
            foreach (var e in layout.extras)
            {
                if (e == null) continue;
                var v = new View(e.name ?? "extra", root) { localPosition = new Vector3(e.x, e.y, 0) };
                var img = v.AddComponent<Image>();
                img.sprite = bundle.LoadPicture(e.image);
                img.SetNativeSize();
                img.raycastTarget = false;
                v.SetActive(e.active);
                // An extra without a name is drawn, but hides and initObjs cannot reach it; of two
                // with the same name the later one is found.
                if (e.name != null) extras[e.name] = v;
            }

            foreach (var o in layout.objects)
            {
                // An object whose step is not in the forest gets no view.
                if (o?.step == null || !bundle.stepsByName.TryGetValue(o.step, out var step)) continue;
                var v = new View(o.name ?? o.step, root) { localPosition = new Vector3(o.x, o.y, 0) };
                var img = v.AddComponent<Image>();
                img.sprite = bundle.StyleSprite(step, 0);
                img.SetNativeSize();
                View twin = null;
                var twinSprites = System.Array.Empty<Sprite>();
                if (o.twin != null)
                {
                    twin = new View(o.twin.name ?? o.name + "_twin", root) { localPosition = new Vector3(o.twin.x, o.twin.y, 0) };
                    if (o.twin.flipX) twin.localScale = new Vector3(-1, 1, 1);
                    var ti = twin.AddComponent<Image>();
                    // Unlike the object's own styles, these pictures are kept outside the step, so
                    // RoomBundle.Unload does not clear them.
                    twinSprites = (o.twin.images ?? new List<string>()).ConvertAll(n => bundle.LoadPicture(n)).ToArray();
                    ti.sprite = twinSprites.Length > 0 ? twinSprites[0] : null;
                    ti.SetNativeSize();
                }
                var hides = new List<View>();
                var hidesShown = new List<bool>();
                foreach (var h in o.hides ?? new List<string>())
                {
                    if (!extras.TryGetValue(h, out var hv)) continue;
                    hides.Add(hv);
                    // Notes whether the extra is normally visible: active in the layout, or named
                    // in initObjs even though its active is false.
                    hidesShown.Add(layout.extras.Exists(e => e?.name == h && e.active) || layout.initObjs.Contains(h));
                }
                // Set up before the behaviour wakes: it reads its twin and what it hides.
                v.SetActive(false);
                var deco = v.AddComponent<StepObj>();
                // Turns room coordinates into an offset from the object: a button at (150, -20)
                // for an object at (200, 50) gives (-50, -70).
                if (o.button != null) deco.buttonOffset = new Vector2(o.button.x - o.x, o.button.y - o.y);
                deco.selfStep = step; deco.otherSelf = twin; deco.otherSps = twinSprites; deco.hides = hides.ToArray(); deco.hidesShown = hidesShown.ToArray();
                v.SetActive(true);
            }

            var grid = new View("selectBtnGrid", root) { stretch = true };
            var init = new List<View>();
            // Names without a matching extra are dropped. Nothing is switched on here; the views
            // are only handed to Create.
            foreach (var name in layout.initObjs) if (name != null && extras.TryGetValue(name, out var iv)) init.Add(iv);
            var mgr = root.AddComponent<StepMgr>();
            mgr.Create(bundle, grid, init.ToArray());
            return mgr;
        }
    }
}
