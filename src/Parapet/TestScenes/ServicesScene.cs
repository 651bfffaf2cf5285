using Nimbrel.Utils;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Overlays;

namespace Parapet.TestScenes;

/// <summary>
/// The game's first level on a fresh install (an in-memory store), with the service screens
/// brought up one after another on a fixed timetable, so each can be captured with
/// <c>--test-scene services --screenshot FILE --frames N</c>: the consent panel (frame 300), an
/// interstitial (420), a rewarded ad (660, and 1000 once watched to its end), the rate-us pop-up
/// (1080) and the review dialog over it (1160).
/// </summary>
internal static class ServicesScene
{
    public static void Build(World world)
    {
        LevelLaunch.Prepare(world, 1);
        var tour = new SceneObject(world, "Services Tour");
        tour.AddComponent<Tour>();
        tour.SurvivesSceneLoads = true;
        world.Scenes.Load(StartupScene.BuildIndex);
    }

    sealed class Tour : Component, IFrameUpdate
    {
        public void OnFrame()
        {
            var ads = AdMediation.For(World);
            switch (World.Clock.FrameCount)
            {
                case 330:
                    Press(GDPRPanel.Instance?.SceneObject, "GDPR Confirm");
                    break;
                case 360:
                    AdsManager.ShowInterstitial(null, forceShow: true);
                    break;
                case 570:
                    Press(ads.Interstitials.Showing?.SceneObject, AdOverlay.CloseButtonName);
                    break;
                case 600:
                    AdsManager.ShowRewarded(won => Log.Info($"Rewarded ad answered {won}."));
                    break;
                case 1010:
                    Press(ads.Rewarded.Showing?.SceneObject, AdOverlay.CloseButtonName);
                    break;
                case 1040:
                    RateUsManager.Show(null);
                    break;
            }
        }

        void Press(SceneObject? root, string name)
        {
            var button = root?.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == name);
            if (button is null || !UISystem.For(World).Click(button))
            {
                Log.Warning($"The services tour could not press {name}.");
            }
        }
    }
}
