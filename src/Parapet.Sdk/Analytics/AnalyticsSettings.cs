namespace Parapet.Sdk.Analytics;

/// <summary>The platforms the analytics service issues keys for.</summary>
public enum AnalyticsPlatform
{
    Android,
    IPhone,
}

/// <summary>The game key and the secret key of one platform's build. Neither is ever logged or written out.</summary>
public sealed class AnalyticsPlatformKeys(AnalyticsPlatform platform)
{
    public AnalyticsPlatform Platform { get; } = platform;

    public string GameKey { get; internal set; } = "";

    public string SecretKey { get; internal set; } = "";

    public override string ToString() => $"{Platform} (game key {(GameKey.Length > 0 ? "set" : "missing")}, secret key {(SecretKey.Length > 0 ? "set" : "missing")})";
}

/// <summary>The analytics SDK's own settings: a list of platforms, each with its keys.</summary>
public sealed class AnalyticsSettings
{
    readonly List<AnalyticsPlatformKeys> platforms = [new(AnalyticsPlatform.Android), new(AnalyticsPlatform.IPhone)];

    public IReadOnlyList<AnalyticsPlatformKeys> Platforms => platforms;

    /// <summary>The index of <paramref name="platform"/>'s entry, or -1.</summary>
    public int IndexOf(AnalyticsPlatform platform) => platforms.FindIndex(p => p.Platform == platform);

    public void SetGameKey(int index, string key)
    {
        if (index >= 0 && index < platforms.Count)
        {
            platforms[index].GameKey = key ?? "";
        }
    }

    public void SetSecretKey(int index, string key)
    {
        if (index >= 0 && index < platforms.Count)
        {
            platforms[index].SecretKey = key ?? "";
        }
    }
}
