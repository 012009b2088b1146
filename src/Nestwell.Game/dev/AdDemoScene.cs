/*
 * Builds a bare test screen for ad calls: a status line and two buttons on a cream background.
 * Build makes one receiver around the status text and passes it to each rewarded video, and the
 * receiver's callbacks write the outcome back into that line. The ad component is started, if it
 * isn't yet, before the first video is requested at the end of Build.
 */
using System.Numerics;
using Nestwell.Engine;
using Nestwell.Engine.Widgets;

namespace Nestwell.Game
{
    /// <summary>
    /// A developers' scene to look at the ad cards: it starts the ad component and opens a
    /// rewarded video at once; its buttons open another video or an interstitial.
    /// </summary>
    public static class AdDemoScene
    {
        public const string SceneName = "AdDemo";

        sealed class DemoReceiver : iCabkll
        {
            public Text status;
            public void onCompleteCallBack() => status.text = "Reward earned";
            /// <summary>
            /// Appends to the line, so a reward followed by a close reads "Reward earned / closed";
            /// the video button empties the line first to keep runs apart.
            /// </summary>
            public void onCloseCallBack() => status.text += " / closed";
        }

        public static void Build(Scene scene)
        {
            var root = scene.root;
            root.AddComponent<Image>().color = UiKit.Cream;
            var status = UiKit.Label(root, "status", "", 34, UiKit.Brown);
            status.view.stretch = false;
            status.view.size = new Vector2(800, 60);
            status.view.localPosition = new Vector3(0, 120, 0);
            var receiver = new DemoReceiver { status = status };

            var video = UiKit.TextButton(root, "video", "ui/btn_green", "Video", new Vector2(-150, -40), new Vector2(240, 88));
            var inter = UiKit.TextButton(root, "interstitial", "ui/btn_blue", "Interstitial", new Vector2(150, -40), new Vector2(240, 88));
            video.onClick.AddListener(() => { status.text = ""; SDKApiToolClass.Instance.showRewardedAds(receiver); });
            inter.onClick.AddListener(() => SDKApiToolClass.Instance.showInterstitial());

            if (!AdService.Instance.initialized) SDKApiToolClass.Instance.initAdSDK();
            SDKApiToolClass.Instance.showRewardedAds(receiver);
        }
    }
}
