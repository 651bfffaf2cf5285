using Parapet.Engine;

/// <summary>An id for Android and one for iOS; <see cref="ID"/> is the running platform's (iOS's on any platform but Android).</summary>
public readonly struct PlatformSpecificID
{
    readonly string androidID;
    readonly string iosID;

    public PlatformSpecificID(string? androidID, string? iosID)
    {
        this.androidID = androidID ?? "";
        this.iosID = iosID ?? "";
    }

    public string ID => IsAndroid ? GetAndroidID() : GetiOSID();

    public string GetAndroidID() => androidID ?? "";

    public string GetiOSID() => iosID ?? "";

    static bool IsAndroid => World.Exists && World.Current.Platform == RuntimePlatform.Android;

    public override string ToString() => ID;
}
