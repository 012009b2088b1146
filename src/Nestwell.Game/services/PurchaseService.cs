using System;
using System.Collections.Generic;
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>A store that sells an offer for money; it answers true when the offer was paid for.</summary>
    public interface IPurchaseStore
    {
        void Purchase(string productId, string title, Action<bool> done);
    }

    /// <summary>
    /// The one door through which every offer a store would sell for money is bought (the
    /// diamond shop's offers, the revive packs). No store is reachable here, so the local store
    /// shows a card that says plainly that no money changes hands; a real store would be set in
    /// <see cref="store"/> instead.
    /// </summary>
    public sealed class PurchaseService : BaseSingelton<PurchaseService>
    {
        public IPurchaseStore store = new LocalPurchaseStore();
        /// <summary>Products granted in this game, in order (for the log and for tests).</summary>
        public readonly List<string> granted = new List<string>();
        bool _busy;

        /// <summary>Buys one offer: onGranted runs once it was paid for, onCancelled when it was not. One purchase at a time.</summary>
        public void Buy(string productId, string title, Action onGranted, Action onCancelled = null)
        {
            if (_busy) return;
            _busy = true;
            Log.Info("purchase asked: " + productId);
            store.Purchase(productId, title, ok =>
            {
                _busy = false;
                if (ok)
                {
                    granted.Add(productId);
                    Log.Info("purchase granted: " + productId);
                    onGranted?.Invoke();
                }
                else
                {
                    Log.Info("purchase cancelled: " + productId);
                    onCancelled?.Invoke();
                }
            });
        }
    }

    /// <summary>The stand-in store: a card over everything with Confirm (granted) and Cancel (nothing).</summary>
    public sealed class LocalPurchaseStore : IPurchaseStore
    {
        public void Purchase(string productId, string title, Action<bool> done)
        {
            var layer = EngineCore.Require().Scenes.persistent.root;
            PurchaseCard.Build(layer, title, done);
        }
    }

    /// <summary>The local purchase card: what is bought, that this is a stand-in, and the two answers.</summary>
    public sealed class PurchaseCard : Behaviour
    {
        public const string CardName = "PurchaseCard";
        Action<bool> _done;
        bool _answered;

        public static PurchaseCard Build(View layer, string title, Action<bool> done)
        {
            var d = UiKit.Dialog(layer, CardName, Get("purchase_title", "Purchase"), new Vector2(640, 440), withClose: false);
            var bg = d.bg;
            var what = UiKit.TextAt(bg, "what", title, 36, UiKit.Brown, new Vector2(0, 105), new Vector2(560, 56));
            what.wrap = false;
            var note = UiKit.TextAt(bg, "note", Get("purchase_note", "This is a stand-in for a store: no money changes hands. Confirm to receive the offer."),
                26, UiKit.Brown, new Vector2(0, 15), new Vector2(540, 110));
            note.font = FontStyle.Body;
            var confirm = UiKit.TextButton(bg, "confirm", "ui/btn_green", Get("purchase_confirm", "Confirm"), new Vector2(-130, -140), new Vector2(220, 88));
            var cancel = UiKit.TextButton(bg, "cancel", "ui/btn_grey", Get("purchase_cancel", "Cancel"), new Vector2(130, -140), new Vector2(220, 88));
            var card = d.root.AddComponent<PurchaseCard>();
            card._done = done;
            confirm.onClick.AddListener(() => card.Answer(true));
            cancel.onClick.AddListener(() => card.Answer(false));
            BackKey.Attach(d.root, cancel);
            return card;
        }

        static string Get(string key, string english) => LanguageMgr.Instance.GetStringByKey(key) ?? english;

        public void Answer(bool ok)
        {
            if (_answered) return;
            _answered = true;
            AudioManger.getInstance().PlaySound(ok ? "ui_purchase" : "button3", 0);
            view.Destroy();
            _done?.Invoke(ok);
        }
    }
}
