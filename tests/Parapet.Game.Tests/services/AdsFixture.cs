using KestroTools;
using Parapet.Engine;
using Parapet.Sdk.Ads;

namespace Parapet.Game.Tests.Services;

/// <summary>
/// A world with the ad manager started on a stand-in mediation that starts and loads at once
/// (unless a test scripts otherwise) and a settings asset whose pacing numbers the test sets.
/// </summary>
public abstract class AdsFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected AdsFixture()
    {
        World = new World { RethrowHookExceptions = true };
        Units = new AdUnitsHolder("test-sdk-key-0001", new PlatformSpecificString("ban-a", "ban-i"),
            new PlatformSpecificString("int-a", "int-i"), new PlatformSpecificString("rew-a", "rew-i"))
        {
            LIMIT_REWARDED_PER_SESSION = 1,
        };
        World.Resources.Register(AdUnitsHolder.ResourceName, Units);
        Sdk = AdMediation.For(World);
        Sdk.Script.InitializeSeconds = 0f;
        Sdk.Script.LoadSeconds = 0f;
    }

    protected World World { get; }

    protected AdUnitsHolder Units { get; }

    protected AdMediation Sdk { get; }

    /// <summary>Starts the manager and waits until both kinds of ad are loaded.</summary>
    protected void StartAds()
    {
        AdsManager.Initialize();
        for (int i = 0; i < 10 && !(AdsManager.IsInterstitialLoaded() && AdsManager.IsRewardedLoaded()); i++)
        {
            World.Step(Frame);
        }
        Assert.True(AdsManager.IsInterstitialLoaded() && AdsManager.IsRewardedLoaded(), "the ads did not load");
    }

    protected void Frames(int count, float seconds = Frame) => World.RunFrames(count, seconds);

    protected int AdsPlayed => World.Store.GetInt(AdsManager.AdsPlayedKey);

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records every answer a callback gets.</summary>
public sealed class Answers
{
    public List<bool> Got { get; } = [];

    public Action<bool> Callback => Got.Add;
}
