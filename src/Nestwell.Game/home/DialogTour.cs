using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Scenes for looking at a story dialog and the house browser by eye: "HomeTour/dialog_picture"
    /// (story 1's letter spinning in), "HomeTour/dialog_speaker" (its second line being typed),
    /// "HomeTour/dialog_browser" (the room carousel of a cottage with its first room done) and
    /// "HomeTour/dialog_locked" (a house not reached yet) and "HomeTour/dialog_garden" (the mini
    /// garden with 12 milk: the first ice cream ready, the others counting). Like the home tour they only run on a
    /// new player's save; elsewhere they open the plain home.
    /// </summary>
    public sealed class DialogTour : Behaviour
    {
        /// <summary>Named like the home tour's pictures, which the layout checks pass over.</summary>
        public static string Prefix => HomeTour.Prefix + "dialog_";
        string _stage;

        public static void Register(EngineCore core)
        {
            foreach (var stage in new[] { "picture", "speaker", "browser", "locked", "garden" })
            {
                var s = stage;
                core.Scenes.Register(Prefix + s, scene =>
                {
                    bool fresh = SaveManager.Instance.GetGameProgress().levelDatas.Count == 0 && SaveManager.Instance.GetSingleData().storySection == 0;
                    MainPanel.Build(scene);
                    if (!fresh) { Log.Error("DialogTour needs a new player's save (an empty --data-dir); opening the home as it is"); return; }
                    scene.root.AddComponent<DialogTour>()._stage = s;
                });
            }
        }

        protected override void Start()
        {
            if (_stage == "garden")
            {
                SaveManager.Instance.GetSingleData().storySection = 1;
                SaveManager.Instance.GetWalletData().minigardenMilk = 12;
                StartCoroutine(Garden());
                return;
            }
            if (_stage == "browser" || _stage == "locked")
            {
                // The story has been told and the living room finished: the kitchen is the frontier.
                var save = SaveManager.Instance.SaveData;
                save.singleData.storySection = 1;
                save.singleData.isNewUser = true;
                var room = HomeProgress.EnsureRoomRecord(save, 0, 0, HomeProgress.StepNamesFromContent(0, 0));
                foreach (var st in room.steps.Values) st.isUnlock = true;
                var kitchen = HomeProgress.EnsureRoomRecord(save, 0, 1, HomeProgress.StepNamesFromContent(0, 1));
                int n = 0;
                foreach (var st in kitchen.steps.Values) if (n++ < 3) st.isUnlock = true;
                save.gameProgress.currentRoom = 1; save.gameProgress.selectRoom = 1;
                StartCoroutine(Browse());
                return;
            }
            StartCoroutine(Run());
        }

        System.Collections.IEnumerator Garden()
        {
            while (MainPanel.mainPanel == null || StepMgr.current == null) yield return null;
            yield return new WaitForSeconds(1f);
            Resources.Instantiate(MiniGarden.PrefabPath, MainPanel.mainPanel.view.parent);
            yield return new WaitForSeconds(0.6f);
            Time.timeScale = 0;
            Log.Info("DialogTour: garden frozen for the picture");
        }

        System.Collections.IEnumerator Browse()
        {
            var home = MainPanel.mainPanel;
            while (home == null || StepMgr.current == null) { yield return null; home = MainPanel.mainPanel; }
            yield return new WaitForSeconds(1f);
            home.btn_Home.Click();
            yield return new WaitForSeconds(0.5f);
            var browser = home.view.GetComponentInChildren<HomePanel>();
            if (browser == null) yield break;
            if (_stage == "locked") browser.ChooseHouse(browser.lvItems.Count - 1);
            else
            {
                // Half-way between the first two cards, as a finger leaves it.
                browser.houseScroll.horizontalNormalizedPosition = 0.62f / (browser.houseCount - 1);
            }
            yield return new WaitForSeconds(0.3f);
            Time.timeScale = 0;
            Log.Info("DialogTour: " + _stage + " frozen for the picture");
        }

        System.Collections.IEnumerator Run()
        {
            DialogMgr dialog = null;
            while ((dialog = MainPanel.mainPanel?.view.GetComponentInChildren<DialogMgr>()) == null) yield return null;
            yield return new WaitForSeconds(DialogMgr.OpenDelay + DialogMgr.PictureTime * (_stage == "picture" ? 0.7f : 1.1f));
            if (_stage == "speaker")
            {
                dialog.OnTap();
                // Part of the way through the line.
                yield return new WaitForSeconds(DialogItem.ShowTime + DialogItem.TypeDelay + 0.45f);
            }
            Time.timeScale = 0;
            Log.Info("DialogTour: " + _stage + " frozen for the picture at line " + dialog._step.ToString(CultureInfo.InvariantCulture));
        }
    }
}
