using Parapet.Engine;

namespace Nimbrel.Setup.Settings;

/// <summary>The rate-us prompt's settings: only its pop-up, which lives with the other panels.</summary>
public sealed class RateUsOrvaneSettings
{
    public Template? Popup => Orvane.Settings.Panels.RateUsPopup;
}
