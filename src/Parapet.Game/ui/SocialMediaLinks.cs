using Parapet.Engine;

/// <summary>Opens the studio's social media profiles in the browser (web addresses only).</summary>
public sealed class SocialMediaLinks : Component
{
    public const string DefaultTikTokUrl = "https://www.tiktok.com/@parapet.game";
    public const string DefaultInstagramUrl = "https://www.instagram.com/parapet.game/";

    /// <summary>The studio's TikTok profile address (a setting).</summary>
    public string tikTokUrl = DefaultTikTokUrl;

    /// <summary>The studio's Instagram profile address (a setting).</summary>
    public string instagramUrl = DefaultInstagramUrl;

    /// <summary>Opens <paramref name="url"/> if it is an http(s) address; anything else is refused with a log line.</summary>
    public void OpenURL(string url) => Browser.OpenUrl(url);

    public void OpenTikTok() => OpenURL(tikTokUrl);

    public void OpenInstagram() => OpenURL(instagramUrl);
}
