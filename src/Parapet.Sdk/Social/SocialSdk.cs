using Parapet.Engine;

namespace Parapet.Sdk.Social;

/// <summary>The stand-in social SDK of one world: initialise with a completion callback, the initialised flag, and app activations.</summary>
public sealed class SocialSdk : IFrameSystem
{
    readonly World world;
    double completesAt = double.NaN;
    Action? onComplete;

    SocialSdk(World world)
    {
        this.world = world;
        world.AddFrameSystem(this);
    }

    public static SocialSdk For(World world) => world.Service(static w => new SocialSdk(w));

    public static SocialSdk Current => For(World.Current);

    /// <summary>Real seconds an initialise takes.</summary>
    public float InitializeSeconds { get; set; } = 0.1f;

    /// <summary>When set, initialising completes without the SDK becoming initialised.</summary>
    public bool FailInitialize { get; set; }

    public bool IsInitialized { get; private set; }

    public int ActivateAppCalls { get; private set; }

    public void Initialize(Action? onInitComplete)
    {
        onComplete += onInitComplete;
        if (double.IsNaN(completesAt))
        {
            completesAt = world.Clock.UnscaledTimeExact + Math.Max(0f, InitializeSeconds);
        }
    }

    public void ActivateApp()
    {
        ActivateAppCalls++;
        Log.Info("Social: app activated.");
    }

    void IFrameSystem.FrameStep()
    {
        if (double.IsNaN(completesAt) || world.Clock.UnscaledTimeExact < completesAt)
        {
            return;
        }
        completesAt = double.NaN;
        IsInitialized = !FailInitialize;
        var callbacks = onComplete;
        onComplete = null;
        callbacks?.Invoke();
    }
}
