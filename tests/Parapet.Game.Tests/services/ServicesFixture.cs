using Nimbrel.Setup;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Analytics;

namespace Parapet.Game.Tests.Services;

/// <summary>A headless world for the service layer with the shipped settings, unless a test registers its own first.</summary>
public abstract class ServicesFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected ServicesFixture()
    {
        World = new World { RethrowHookExceptions = true };
        Screen.SetSize(World, 540, 960, hasWindow: false);
        Log = new LogCapture();
    }

    protected World World { get; }

    protected LogCapture Log { get; }

    protected KeyValueStore Store => World.Store;

    protected AnalyticsSdk Analytics => AnalyticsSdk.For(World);

    protected AdMediation Ads => AdMediation.For(World);

    /// <summary>Registers settings that the services find before the shipped ones.</summary>
    protected void UseSettings(OrvaneSettings settings) => World.Resources.Register(OrvaneSettings.ResourceName, settings);

    protected void Seconds(float seconds) => World.RunFrames((int)MathF.Ceiling(seconds / Frame - 0.001f), Frame);

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
