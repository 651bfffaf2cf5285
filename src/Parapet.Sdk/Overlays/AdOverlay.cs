/*
 * Shows a full-screen ad and reports its click, its end and its closing to the FullScreenAds
 * passed to Open. Open stores the ad's data and then builds the screen; OnFrame counts down until
 * FinishCountdown marks the ad as watched, and Close ends it. CountdownEnded and IsClosed only go
 * from false to true and guard those methods, so the end and the closing are each reported at most
 * once. An ad closed early never reports its end.
 */
using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Ads;

namespace Parapet.Sdk.Overlays;

/// <summary>
/// A full-screen ad on the window: a dimmed screen that takes every click, an "Advertisement"
/// card with a countdown and a close button. An interstitial's close button appears when the
/// countdown ends; a rewarded ad's is there from the start, but only watching to the end earns
/// the reward. The countdown runs on real time, whatever the game's time scale.
/// </summary>
public sealed class AdOverlay : Component, IFrameUpdate
{
    public const string ObjectName = "Ad Overlay";
    public const string CloseButtonName = "Ad Close";
    public const string Title = "Advertisement";

    FullScreenAds? ads;
    string adUnitId = "";
    Text? countdown;

    public AdFormat Format { get; private set; }

    /// <summary>Real seconds left until the ad has played to its end.</summary>
    public float Remaining { get; private set; }

    public bool CountdownEnded { get; private set; }

    public bool IsClosed { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>Whether a player could close the ad now.</summary>
    public bool CanClose => !IsClosed && CloseButton is { } b && b.IsActiveAndEnabled;

    /// <summary>
    /// The fields are filled before Build, which reads Format to decide whether the close button
    /// starts active and Remaining for the first countdown text. Negative seconds become 0; the
    /// text then says 0 s until the next OnFrame ends the countdown.
    /// </summary>
    internal static AdOverlay Open(World world, FullScreenAds ads, string adUnitId, float seconds)
    {
        var root = OverlayKit.Root(world, ObjectName);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.ads = ads;
        overlay.adUnitId = adUnitId;
        overlay.Format = ads.Format;
        overlay.Remaining = Math.Max(0f, seconds);
        overlay.Build(root.Transform);
        return overlay;
    }

    void Build(Transform root)
    {
        var middle = new Vector2(0.5f);
        OverlayKit.Blocker(root, OverlayKit.Dim);
        var card = OverlayKit.Box("Card", root, middle, Vector2.Zero, new Vector2(900f, 1240f), OverlayKit.Card).Transform;
        OverlayKit.Label("Title", card, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(500f, 70f), Title, 44f, OverlayKit.Muted, bold: true)
            .Alignment = TextAlignment.Left;
        var art = OverlayKit.Box("Art", card, middle, new Vector2(0f, 150f), new Vector2(780f, 620f), new Color(0.98f, 0.62f, 0.18f)).Transform;
        OverlayKit.Label("Product", art, middle, new Vector2(0f, 90f), new Vector2(740f, 160f), "SKYLINE SODA", 100f, Color.White, bold: true);
        OverlayKit.Label("Slogan", art, middle, new Vector2(0f, -70f), new Vector2(740f, 160f), "the fizz of the rooftops", 56f, Color.White);
        // The click is passed on with the unit id; this handler neither closes the overlay nor
        // touches the countdown.
        OverlayKit.Button("Ad Learn More", card, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 130f), "LEARN MORE", OverlayKit.Brand, Color.White,
            () => ads?.OnClicked(adUnitId));
        countdown = OverlayKit.Label("Countdown", card, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(820f, 80f), "", 48f, OverlayKit.Ink);
        CloseButton = OverlayKit.Button(CloseButtonName, card, new Vector2(1f, 1f), new Vector2(-30f, -25f), new Vector2(230f, 90f), "CLOSE", OverlayKit.Ink, Color.White, Close);
        // An interstitial's button exists from the start but is inactive, which keeps CanClose
        // false until FinishCountdown activates it.
        CloseButton.SceneObject.SetActive(Format == AdFormat.Rewarded);
        UpdateCountdown();
    }

    public void OnFrame()
    {
        if (CountdownEnded || IsClosed)
        {
            return;
        }
        // A frame longer than the time left is clamped: 0.02 s left less a 0.05 s frame gives 0,
        // and the countdown ends in this same frame.
        Remaining = Math.Max(0f, Remaining - World.Clock.UnscaledDeltaTime);
        if (Remaining <= 0f)
        {
            FinishCountdown();
            return;
        }
        UpdateCountdown();
    }

    internal void FinishCountdown()
    {
        if (CountdownEnded || IsClosed)
        {
            return;
        }
        // State, button and text are final before the ads object is told, so code run by that call
        // sees a finished ad.
        Remaining = 0f;
        CountdownEnded = true;
        CloseButton?.SceneObject.SetActive(true);
        UpdateCountdown();
        ads?.OnCountdownEnded(adUnitId);
    }

    internal void Close()
    {
        if (IsClosed)
        {
            return;
        }
        // Set before OnClosed, so a Close made from inside that call returns at once instead of
        // reporting twice.
        IsClosed = true;
        ads?.OnClosed(this, adUnitId);
        SceneObject.Destroy();
    }

    void UpdateCountdown()
    {
        if (countdown is null)
        {
            return;
        }
        // Rounded up, so 4.2 s left reads 5 and 0.3 s reads 1; 0 is not shown while time remains.
        string seconds = MathF.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture);
        countdown.Content = (Format, CountdownEnded) switch
        {
            (AdFormat.Rewarded, false) => $"Reward in {seconds} s",
            (AdFormat.Rewarded, true) => "Reward earned!",
            (_, false) => $"You can close the ad in {seconds} s",
            _ => "Thanks for watching",
        };
    }
}
