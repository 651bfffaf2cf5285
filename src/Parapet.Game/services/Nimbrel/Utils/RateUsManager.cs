using System.Collections;
using Parapet.Engine;
using Parapet.Sdk.Review;

namespace Nimbrel.Utils;

/// <summary>
/// Asks the player, once per installation, to rate the app: the platform's in-app review flow
/// with the studio's own pop-up beside it. Once the review flow has been shown it never asks
/// again; a failed request or launch leaves it to try at a later <see cref="Show"/>.
/// </summary>
public sealed class RateUsManager : Component
{
    public const string rateUsKey = "Showed_RateUs";
    public const string ObjectName = "Rate Us Script";

    static readonly Action NoOp = static () => { };

    sealed class Session
    {
        public RateUsManager? Instance;
        public Action FinishCallback = NoOp;
    }

    static Session S => World.Current.Service(static _ => new Session());

    static RateUsManager Instance => GetOrCreateInstance();

    static Action FinishCallback
    {
        get => S.FinishCallback;
        set => S.FinishCallback = value;
    }

    /// <summary>The template of the studio's rate-us pop-up.</summary>
    public Template? rateUsPopup => Orvane.Settings.Panels.RateUsPopup;

    static bool showedRateUs
    {
        get => World.Current.Store.GetInt(rateUsKey) == 1;
        set => World.Current.Store.SetInt(rateUsKey, value ? 1 : 0);
    }

    public static bool CanShowRateUs() => !showedRateUs;

    /// <summary>Starts the process if the review flow was never shown; <paramref name="callback"/> runs when it ends.</summary>
    public static void Show(Action? callback)
    {
        FinishCallback = callback ?? NoOp;
        bool canShow = CanShowRateUs();
        Log.Info($"Can Show Rate Us? = {canShow}");
        if (canShow)
        {
            var manager = Instance;
            manager.StartRoutine(manager.ProccessRateUs());
        }
    }

    static RateUsManager GetOrCreateInstance()
    {
        var session = S;
        if (session.Instance is not { IsAlive: true })
        {
            var host = new SceneObject(ObjectName);
            session.Instance = host.AddComponent<RateUsManager>();
            host.SurvivesSceneLoads = true;
        }
        return session.Instance;
    }

    /// <summary>Makes a copy of the pop-up template; it closes itself.</summary>
    public void SpawnRateUsPopup()
    {
        if (rateUsPopup is { } template)
        {
            World.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).SurvivesSceneLoads = true;
        }
        else
        {
            Log.Error("The rate-us pop-up has no template in the service settings.");
        }
    }

    IEnumerator ProccessRateUs()
    {
        Log.Info("Started Rate Us Proccess");
        yield return World.Platform switch
        {
            RuntimePlatform.IPhone => IOS_RateUs(),
            RuntimePlatform.Editor => EDITOR_RateUs(),
            // The desktop build has the stand-in review service, so it runs the review flow too.
            _ => ANDROID_RateUs(),
        };
        FinishCallback();
        Log.Info("Finished Rate Us Proccess");
    }

    IEnumerator ANDROID_RateUs()
    {
        var review = InAppReview.Current;
        var request = review.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error is { } requestError)
        {
            Log.Warning($"The review request failed: {requestError}");
            yield break;
        }
        var info = request.Info;
        SpawnRateUsPopup();
        yield return Wait.RealSeconds(1f);
        var launch = review.LaunchReviewFlow(info);
        yield return Wait.Until(() => launch.IsDone);
        if (launch.Error is { } launchError)
        {
            Log.Warning($"The review flow could not be launched: {launchError}");
            yield break;
        }
        showedRateUs = true;
    }

    IEnumerator IOS_RateUs()
    {
        SpawnRateUsPopup();
        yield return Wait.RealSeconds(1f);
        showedRateUs = true;
        Log.Info("Saved showed rate us");
    }

    IEnumerator EDITOR_RateUs()
    {
        SpawnRateUsPopup();
        showedRateUs = true;
        yield break;
    }
}
