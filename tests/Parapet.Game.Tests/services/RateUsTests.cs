/*
 * Runs the rate-us process on simulated time, from Show to the finishing line in the log. On the
 * world's default platform the popup comes first and the review dialog follows; with IPhone or
 * Editor set, the popup is shown and no review is launched. A completed process stores rateUsKey,
 * which stops later ones, while a failed review leaves the key unset. Tests set up failures
 * through Review, advance with Seconds, and read the outcome from the store, the log and the scene
 * of surviving objects.
 */
using Nimbrel;
using Nimbrel.Utils;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Review;

namespace Parapet.Game.Tests.Services;

public sealed class RateUsTests : ServicesFixture
{
    InAppReview Review => InAppReview.For(World);

    bool PopupShowing => World.Scenes.Survivors.Roots.Any(r => r.IsAlive && r.Name == "Rate Us Popup");

    /// <summary>
    /// Counts finished processes by their log line, so the text has to match the logged spelling
    /// exactly.
    /// </summary>
    int Finished => Log.Count("Finished Rate Us Proccess");

    [Fact]
    public void A_working_review_flow_shows_the_popup_then_the_review_and_is_never_asked_for_again()
    {
        int calls = 0;
        Orvane.RateUs.Show(() => calls++);
        Assert.Contains(Log.Entries, e => e.Message == "Can Show Rate Us? = True");
        Assert.Contains(Log.Entries, e => e.Message == "Started Rate Us Proccess");
        // At 0.4 s only the popup is up; 63 more frames bring the time to 1.45 s, by when the
        // review dialog has opened over it.
        Seconds(0.4f);
        Assert.True(PopupShowing);
        Assert.Null(Review.Showing);
        Seconds(1.05f);
        var dialog = Review.Showing!;
        Assert.True(UISystem.For(World).Click(dialog.StarButtons[4]));
        World.Step(Frame);
        World.Step(Frame);
        Assert.Equal(1, Store.GetInt(RateUsManager.rateUsKey));
        Assert.Equal(1, calls);
        Assert.Equal(1, Finished);
        Assert.False(Orvane.RateUs.CanShow());

        // A refused Show neither runs the callback nor launches a review; 3 s is twice the time
        // the first process needed to reach its dialog.
        Orvane.RateUs.Show(() => calls++);
        Seconds(3f);
        Assert.Contains(Log.Entries, e => e.Message == "Can Show Rate Us? = False");
        Assert.Equal(1, calls);
        Assert.Equal(1, Review.LaunchCount);
    }

    /// <summary>
    /// A failed request ends the process before the popup, a failed launch after it. Both still
    /// call back and log the finish, and with no key stored the player can be asked again.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void A_failing_review_service_stores_nothing_but_still_ends_the_process(bool failRequest, bool failLaunch, bool popupShown)
    {
        Review.FailRequests = failRequest;
        Review.FailLaunches = failLaunch;
        int calls = 0;
        RateUsManager.Show(() => calls++);
        Seconds(2f);
        Assert.Equal(popupShown, PopupShowing);
        Assert.Equal(1, calls);
        Assert.Equal(1, Finished);
        Assert.False(Store.HasKey(RateUsManager.rateUsKey));
        Assert.True(RateUsManager.CanShowRateUs());
    }

    [Fact]
    public void Two_processes_at_once_both_call_the_newer_callback()
    {
        var calls = new List<string>();
        RateUsManager.Show(() => calls.Add("first"));
        RateUsManager.Show(() => calls.Add("second"));
        // Takes effect although both processes have been started, since the requests are made once
        // frames run. Failing them ends both without a dialog to answer.
        Review.FailRequests = true;
        Seconds(1f);
        // The callback is shared, not kept per process: the second Show replaces the first one's,
        // and each process then calls what is there when it ends.
        Assert.Equal(["second", "second"], calls);
        Assert.Single(World.Scenes.Survivors.Roots, r => r.Name == RateUsManager.ObjectName);
    }

    [Fact]
    public void Without_a_callback_the_process_runs_to_its_end()
    {
        RateUsManager.Show(null);
        Seconds(1.5f);
        // Declining the review also counts as having been asked: the key is stored just as after a
        // star is chosen.
        Assert.True(UISystem.For(World).Click(Review.Showing!.NotNowButton!));
        World.Step(Frame);
        World.Step(Frame);
        Assert.Equal(1, Finished);
        Assert.Equal(1, Store.GetInt(RateUsManager.rateUsKey));
    }

    /// <summary>
    /// Both platforms store the key, but only the iPhone case logs that it did; a null line stands
    /// for no log entry expected.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhone, "Saved showed rate us")]
    [InlineData(RuntimePlatform.Editor, null)]
    public void Phones_without_the_review_flow_show_the_popup_and_remember_it(RuntimePlatform platform, string? line)
    {
        World.Platform = platform;
        RateUsManager.Show(null);
        Seconds(1.1f);
        Assert.True(PopupShowing);
        Assert.Equal(1, Store.GetInt(RateUsManager.rateUsKey));
        Assert.Equal(0, Review.LaunchCount);
        Assert.Equal(line is null ? 0 : 1, Log.Count("Saved showed rate us"));
    }

    [Fact]
    public void The_popup_closes_itself()
    {
        World.Platform = RuntimePlatform.Editor;
        RateUsManager.Show(null);
        World.Step(Frame);
        var popup = World.Scenes.Survivors.Roots.Single(r => r.Name == "Rate Us Popup");
        var close = popup.GetComponentsInChildren<Button>().Single(b => b.Name == "Rate Us Close");
        Assert.True(UISystem.For(World).Click(close));
        // The popup's absence is checked one frame after the click, not directly after it.
        World.Step(Frame);
        Assert.False(PopupShowing);
    }
}
