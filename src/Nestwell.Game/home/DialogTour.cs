using System.Globalization;
using Nestwell.Engine;

namespace Nestwell.Game
{
    /// <summary>
    /// Scenes for looking at a story dialog by eye: "HomeTour/dialog_picture" (story 1's letter
    /// spinning in) and "HomeTour/dialog_speaker" (its second line being typed). Like the home tour
    /// they only run on a new player's save; elsewhere they open the plain home.
    /// </summary>
    public sealed class DialogTour : Behaviour
    {
        /// <summary>Named like the home tour's pictures, which the layout checks pass over.</summary>
        public static string Prefix => HomeTour.Prefix + "dialog_";
        string _stage;

        public static void Register(EngineCore core)
        {
            foreach (var stage in new[] { "picture", "speaker" })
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

        protected override void Start() => StartCoroutine(Run());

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
