/*
 * Builds a banner on its own canvas and keeps it at one edge of the screen. Create makes the
 * objects, places them through the Position setter and leaves the root inactive; IsShowing follows
 * that root's active flag, so showing the banner means activating its scene object.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Ads;

namespace Parapet.Sdk.Overlays;

/// <summary>A banner ad: a strip across the bottom (or top) of the canvas, hidden until shown. It takes no clicks from the game.</summary>
public sealed class BannerStrip : Component
{
    public const string ObjectName = "Ad Banner";
    const float Height = 150f;

    UIRect? strip;
    Image? background;

    public string AdUnitId { get; private set; } = "";

    public BannerPosition Position
    {
        get;
        set
        {
            field = value;
            Place();
        }
    }

    /// <summary>
    /// This is the colour of the full-width strip only; the inner ad box keeps its own. Without a
    /// strip image the getter gives Color.Clear and the setter does nothing.
    /// </summary>
    public Color Background
    {
        get => background?.Color ?? Color.Clear;
        set
        {
            if (background is not null)
            {
                background.Color = value;
            }
        }
    }

    public bool IsShowing => IsAlive && SceneObject.ActiveSelf;

    internal static BannerStrip Create(World world, string adUnitId, BannerPosition position)
    {
        // One below OverlayKit.SortOrder, 999 against 1000, so a full-screen ad covers the banner.
        var root = OverlayKit.Root(world, ObjectName, OverlayKit.SortOrder - 1);
        var banner = root.AddComponent<BannerStrip>();
        banner.AdUnitId = adUnitId;
        var o = new SceneObject("Strip", root.Transform);
        banner.strip = o.AddComponent<UIRect>();
        banner.background = o.AddComponent<Image>();
        banner.background.Color = new Color(1f, 1f, 1f, 0.92f);
        banner.background.CatchesPointer = false;
        var inner = OverlayKit.Box("Ad", o.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1000f, 120f), new Color(0.16f, 0.45f, 0.95f));
        inner.CatchesPointer = false;
        OverlayKit.Label("Text", inner.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(980f, 110f), "Advertisement · Skyline Soda", 48f, Color.White, bold: true);
        // Assigned after strip is set, because Place returns without doing anything while strip is
        // null.
        banner.Position = position;
        root.SetActive(false);
        return banner;
    }

    void Place()
    {
        if (strip is null)
        {
            return;
        }
        // Any position but TopCenter lands at the bottom. Anchors and pivot share one y, 1 for top
        // or 0 for bottom, so the strip sits against that edge.
        bool top = Position == BannerPosition.TopCenter;
        strip.AnchorMin = new Vector2(0f, top ? 1f : 0f);
        strip.AnchorMax = new Vector2(1f, top ? 1f : 0f);
        strip.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        strip.AnchoredPosition = Vector2.Zero;
        strip.SizeDelta = new Vector2(0f, Height);
    }
}
