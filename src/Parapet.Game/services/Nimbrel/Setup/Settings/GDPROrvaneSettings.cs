using System.Text.Json;
using Parapet.Engine;

namespace Nimbrel.Setup.Settings;

/// <summary>The consent panel's settings: the privacy policy's address and the scene to load after confirming (0: none).</summary>
public sealed class GDPROrvaneSettings
{
    public string PrivacyPolicyURL = "";

    /// <summary>Build index of the scene loaded after the player confirms; 0 loads none.</summary>
    public int sceneToLoad;

    /// <summary>The consent pop-up's template.</summary>
    public Template? Popup => Orvane.Settings.Panels.GDPRPopup;

    internal static GDPROrvaneSettings FromJson(JsonElement o) => new()
    {
        PrivacyPolicyURL = ServiceJson.String(o, "PrivacyPolicyURL"),
        sceneToLoad = ServiceJson.Int(o, "sceneToLoad"),
    };
}
