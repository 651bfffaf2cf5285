using System.Collections;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Lightning in a stormy sky: at random moments the sky's tint and a light flash bright and die
/// away over a fraction of a second; often a second flash follows within half a second. The
/// strikes wait in scaled time, so a paused game (time scale 0) holds the sky as it is.
/// </summary>
public sealed class LightningEffect : Component, IFirstRun, IFrameUpdate, IDestroyed
{
    /// <summary>The sky property the flash drives.</summary>
    public const string TintProperty = "_TintColor";

    /// <summary>The tint of a resting stormy sky.</summary>
    public const float RestingTint = 0.54f;

    public const float FadeRate = 10f;
    public const float LightThreshold = 0.05f;
    public const float LightPeak = 0.84f;

    public Material? skybox;
    public Light? light;

    float lightning;

    /// <summary>Where the strikes' delays come from (the shared generator unless a test seeds its own).</summary>
    public RandomSource Random { get; set; } = Rng.Shared;

    /// <summary>The flash's intensity: 1 at a strike, decaying to 0.</summary>
    public float Intensity => lightning;

    public void OnFirstRun()
    {
        lightning = 0f;
        StartRoutine(Strikes());
    }

    /// <summary>Strikes now (the scheduled strikes call this too).</summary>
    public void Strike() => lightning = 1f;

    public void OnFrame()
    {
        if (light is not null)
        {
            light.Enabled = lightning > LightThreshold;
        }
        float v = RestingTint + lightning / 3f;
        skybox?.SetColor(TintProperty, new Color(v, v, v, 1f));
        if (light is not null)
        {
            float c = lightning * LightPeak;
            light.Color = new Color(c, c, c, 1f);
        }
        float k = Space.Clamp01(Time.DeltaTime * FadeRate);
        lightning += (0f - lightning) * k;
    }

    public void OnDestroyed() => skybox?.SetColor(TintProperty, new Color(RestingTint, RestingTint, RestingTint, 1f));

    /// <summary>
    /// The wait before the next strike: half the time a quick follow-up within half a second,
    /// otherwise one to five seconds.
    /// </summary>
    public static float NextDelay(RandomSource random) =>
        random.Value > 0.5f ? random.Value * 0.5f : random.Range(1f, 5f);

    IEnumerator Strikes()
    {
        while (true)
        {
            yield return Wait.Seconds(NextDelay(Random));
            Strike();
        }
    }
}
