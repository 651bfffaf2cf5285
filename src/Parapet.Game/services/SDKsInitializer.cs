using Parapet.Engine;
using Parapet.Sdk.Analytics;
using Parapet.Sdk.Social;

/// <summary>
/// Placed in the start-up scene: when created it starts the analytics SDK, the ad manager and the
/// social SDK. The first one registers itself and survives scene loads; a later copy removes itself.
/// </summary>
public sealed class SDKsInitializer : Component, ICreated, IDestroyed
{
    sealed class Session
    {
        public SDKsInitializer? Instance;
    }

    static Session S => World.Current.Service(static _ => new Session());

    /// <summary>The registered start-up component.</summary>
    public static SDKsInitializer? instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    public void OnCreated()
    {
        AnalyticsSdk.Current.Initialize();
        AdsManager.Initialize();
        if (instance is { } registered && registered.IsAlive && !ReferenceEquals(registered, this))
        {
            SceneObject.Destroy();
            Log.Info("Destroied");
            return;
        }
        else
        {
            instance = this;
            Log.Info("Assigned");
        }
        SceneObject.SurvivesSceneLoads = true;
        var social = SocialSdk.Current;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Initialize(InitCallback);
        }
    }

    public void OnDestroyed()
    {
        if (World.Exists && World.Current.FindService<Session>() is { } session && ReferenceEquals(session.Instance, this))
        {
            session.Instance = null;
        }
    }

    static void InitCallback()
    {
        var social = SocialSdk.Current;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Log.Warning("Failed to Initialize the social SDK");
        }
    }
}
