/*
 * Keeps the current banner strip of each ad unit and passes later calls on to it. Create has to
 * come first: the other calls look the strip up through Live and change nothing when it finds none
 * alive.
 */
using Parapet.Engine;
using Parapet.Sdk.Overlays;

namespace Parapet.Sdk.Ads;

/// <summary>Banners of the stand-in mediation: created per ad unit, moved, coloured, shown and hidden.</summary>
public sealed class BannerAds
{
    readonly AdMediation owner;
    readonly Dictionary<string, BannerStrip> banners = new(StringComparer.Ordinal);

    internal BannerAds(AdMediation owner) => this.owner = owner;

    /// <summary>
    /// A null id throws at the dictionary lookup here, whereas the other calls ignore it.
    /// </summary>
    public void Create(string adUnitId, BannerPosition position)
    {
        owner.Verbose($"Banner created for unit {adUnitId} at {position}.");
        // A second Create for the same unit destroys the live strip first; overwriting the entry
        // alone would leave it in the world, out of reach of Hide.
        if (banners.TryGetValue(adUnitId, out var old) && old.IsAlive)
        {
            old.SceneObject.Destroy();
        }
        banners[adUnitId] = BannerStrip.Create(owner.World, adUnitId, position);
    }

    public void SetBackgroundColor(string adUnitId, Color color)
    {
        if (Live(adUnitId) is { } strip)
        {
            strip.Background = color;
        }
    }

    public void UpdatePosition(string adUnitId, BannerPosition position)
    {
        if (Live(adUnitId) is { } strip)
        {
            strip.Position = position;
        }
    }

    public void Show(string adUnitId)
    {
        if (Live(adUnitId) is { } strip)
        {
            strip.SceneObject.SetActive(true);
            // Posted, so Impression subscribers run in the mediation's frame step, not inside this
            // call.
            owner.ReportImpression(adUnitId, AdFormat.Banner);
        }
    }

    public void Hide(string adUnitId) => Live(adUnitId)?.SceneObject.SetActive(false);

    /// <summary>The banner of <paramref name="adUnitId"/>, or null when none was created.</summary>
    public BannerStrip? Get(string adUnitId) => Live(adUnitId);

    /// <summary>
    /// A destroyed strip keeps its dictionary entry until the next Create, hence the IsAlive check.
    /// </summary>
    BannerStrip? Live(string adUnitId) =>
        adUnitId is not null && banners.TryGetValue(adUnitId, out var strip) && strip.IsAlive ? strip : null;
}
