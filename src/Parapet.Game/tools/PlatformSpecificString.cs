using Parapet.Engine;

namespace KestroTools;

/// <summary>One string for Android and one for iOS; <see cref="Value"/> is the running platform's (iOS's on any platform but Android).</summary>
public readonly struct PlatformSpecificString
{
    readonly string androidString;
    readonly string iosString;

    public PlatformSpecificString(string? androidString, string? iosString)
    {
        this.androidString = androidString ?? "";
        this.iosString = iosString ?? "";
    }

    public string Value => IsAndroid ? androidString ?? "" : iosString ?? "";

    static bool IsAndroid => World.Exists && World.Current.Platform == RuntimePlatform.Android;

    public override string ToString() => Value;
}
