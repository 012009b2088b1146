using System;
using System.Collections.Generic;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Scenes for looking at the home by eye ("HomeTour/bubble", "/picker", "/wipe", "/gift",
    /// "/restyle", "/complete"): the home opens and plays a purchase by itself up to the moment
    /// named. They only run on a new player's save (an empty --data-dir), so they never touch a
    /// real player's progress; on any other save they open the plain home.
    /// </summary>
    public sealed class HomeTour : Behaviour
    {
        public const string Prefix = "HomeTour/";
        public static readonly string[] Stages = { "bubble", "picker", "wipe", "gift", "restyle", "complete", "share", "next" };
        string _stage;

        public static void Register(EngineCore core)
        {
            foreach (var stage in Stages)
            {
                var s = stage;
                core.Scenes.Register(Prefix + s, scene =>
                {
                    bool fresh = SaveManager.Instance.GetGameProgress().levelDatas.Count == 0 && SaveManager.Instance.GetWalletData().gameLevel == 1;
                    // The opening story has been told: the tour is about the room. Told before the
                    // home is built, which opens its room (and would open the story) at once.
                    if (fresh) SaveManager.Instance.GetSingleData().storySection = Math.Max(1, SaveManager.Instance.GetSingleData().storySection);
                    MainPanel.Build(scene);
                    if (!fresh) { Log.Error("HomeTour needs a new player's save (an empty --data-dir); opening the home as it is"); return; }
                    scene.root.AddComponent<HomeTour>()._stage = s;
                });
            }
        }

        static StepMgr Mgr => StepMgr.current;

        protected override void Start()
        {
            SaveManager.Instance.GetWalletData().gold = 20000;
            SaveManager.Instance.GetWalletData().diamond = 40;
            EventMgr.Instance.TriggerEvent(EventType.ON_GOLD_CHANGED, null);
            StartCoroutine(Run());
        }

        System.Collections.IEnumerator Run()
        {
            while (Mgr == null || Mgr.openBuys.Count == 0) yield return null;
            yield return new WaitForSeconds(0.8f);
            var order = StepForest.BuyOrder(Mgr.currentRoom.startSteps);
            int before = _stage switch { "gift" => order.Count / 2 - 1, "restyle" => order.Count / 2, "complete" or "share" or "next" => order.Count - 1, _ => 0 };
            if (before > 0)
            {
                // Earlier purchases, as if made on other days: the room reopens with them.
                var room = Mgr.roomData;
                for (int i = 0; i < before; i++) room.steps[order[i].stepName] = new StepData { isUnlock = true, selectIndex = i % 2, stepName = order[i].stepName };
                MainPanel.mainPanel.JumpToScene();
                yield return new WaitForSeconds(0.5f);
                while (Mgr == null || Mgr.openBuys.Count == 0) yield return null;
                yield return new WaitForSeconds(0.8f);
            }
            if (_stage == "restyle") { MainPanel.mainPanel.OnSetHome(); yield return Freeze(0.8f); yield break; }
            var button = Mgr.openBuys[0];
            button.btn_OpenBuy.Click();
            if (_stage == "bubble") { yield return Freeze(0.6f); yield break; }
            yield return new WaitForSeconds(0.5f);
            button.buyPanel.OnBuy();
            yield return new WaitForSeconds(1.0f);
            var picker = MainPanel.mainPanel.view.GetComponentInChildren<SelectPanel>();
            if (picker == null) yield break;
            int style = picker.selects.Count > 1 ? 1 : 0;
            EventMgr.Instance.TriggerEvent(EventType.ON_SELECT_TOGGLE_CLICK, style);
            if (_stage == "picker") { yield return Freeze(0.5f); yield break; }
            yield return new WaitForSeconds(0.6f);
            picker.OnConfirm();
            if (_stage == "wipe") { yield return Freeze(0.45f); yield break; }
            if (_stage == "gift") { yield return Freeze(1.0f); yield break; }
            // The full-room gift: open it and take it, then watch the room light up.
            var view = MainPanel.mainPanel.view.parent;
            View layer = null;
            while ((layer = view.FindDeep("RewardLayer")) == null) yield return null;
            yield return new WaitForSeconds(1f);
            layer.GetComponent<RewardLayer>()?.OnTap();
            while (!Mgr.completing) yield return null;
            if (_stage == "complete") { yield return Freeze(1f + 0.3f * Mgr.steps.Count * 0.6f); yield break; }
            ShareCapture share = null;
            while ((share = view.GetComponentInChildren<ShareCapture>()) == null) yield return null;
            if (_stage == "share") { yield return Freeze(0.8f); yield break; }
            yield return new WaitForSeconds(1f);
            share.OnCloseClick();
            // The next room opens behind the loading cover.
            yield return Freeze(2.5f);
        }

        /// <summary>Stops the game's clock after a while, so that the picture shows that moment.</summary>
        System.Collections.IEnumerator Freeze(float after)
        {
            yield return new WaitForSeconds(after);
            Time.timeScale = 0;
            Log.Info("HomeTour: " + _stage + " frozen for the picture");
        }
    }
}
