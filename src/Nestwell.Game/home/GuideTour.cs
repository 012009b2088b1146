using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Scenes for looking at the first-time home guide by eye: "HomeTour/guide_buy" (the first buy
    /// button), "HomeTour/guide_bubble" (the price bubble) and "HomeTour/guide_play" (the play
    /// button after the step's dialog). The story is skipped and the guide plays itself up to the
    /// stage named. Like the home tour they only run on a new player's save.
    /// </summary>
    public sealed class GuideTour : Behaviour
    {
        public static string Prefix => HomeTour.Prefix + "guide_";
        public static readonly string[] Stages = { "buy", "bubble", "play" };
        string _stage;

        public static void Register(EngineCore core)
        {
            foreach (var stage in Stages)
            {
                var s = stage;
                core.Scenes.Register(Prefix + s, scene =>
                {
                    bool fresh = SaveManager.Instance.GetGameProgress().levelDatas.Count == 0 && SaveManager.Instance.GetSingleData().storySection == 0;
                    MainPanel.Build(scene);
                    if (!fresh) { Log.Error("GuideTour needs a new player's save (an empty --data-dir); opening the home as it is"); return; }
                    scene.root.AddComponent<GuideTour>()._stage = s;
                });
            }
        }

        protected override void Start() => StartCoroutine(Run());

        static MainPanel Home => MainPanel.mainPanel;

        System.Collections.IEnumerator Run()
        {
            DialogMgr dialog = null;
            while ((dialog = Home?.view.GetComponentInChildren<DialogMgr>()) == null) yield return null;
            yield return new WaitForSeconds(0.6f);
            dialog.Close();
            HomeGuide guide = null;
            while ((guide = Home.m_gradeTip?.GetComponent<HomeGuide>()) == null || guide.stage != HomeGuide.Stage.BuyButton) yield return null;
            if (_stage == "buy") { yield return Freeze(1f); yield break; }
            var button = StepMgr.current.openBuys[0];
            button.btn_OpenBuy.Click();
            while (guide.stage != HomeGuide.Stage.Bubble) yield return null;
            if (_stage == "bubble") { yield return Freeze(1f); yield break; }
            button.buyPanel.btn_Buy.Click();
            SelectPanel picker = null;
            while ((picker = Home.view.GetComponentInChildren<SelectPanel>()) == null) yield return null;
            yield return new WaitForSeconds(0.8f);
            picker.OnConfirm();
            while ((dialog = Home.view.GetComponentInChildren<DialogMgr>()) == null) yield return null;
            yield return new WaitForSeconds(0.8f);
            dialog.Close();
            while (guide.stage != HomeGuide.Stage.Play) yield return null;
            yield return Freeze(1f);
        }

        System.Collections.IEnumerator Freeze(float after)
        {
            yield return new WaitForSeconds(after);
            Time.timeScale = 0;
            Log.Info("GuideTour: " + _stage + " frozen for the picture");
        }
    }
}
