/*
 * Checks the social SDK's start and the in-app review flow in a simulated world, where answers
 * arrive only as frames are run. A review takes two steps: a request that yields the information,
 * then a launch that takes it and stays open until the player clicks a star.
 */
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Review;
using Parapet.Sdk.Social;

namespace Parapet.Sdk.Tests;

public sealed class SocialAndReviewTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Social_initialising_completes_after_a_moment_with_or_without_success(bool fail, bool initialised)
    {
        var social = SocialSdk.For(world);
        social.FailInitialize = fail;
        // Counted rather than flagged, so a callback run twice fails too. It must not run inside
        // Initialize itself, and a failed start still has to call it once.
        int completions = 0;
        social.Initialize(() => completions++);
        Assert.Equal(0, completions);
        world.RunFrames(10, Frame);
        Assert.Equal(1, completions);
        Assert.Equal(initialised, social.IsInitialized);
    }

    [Fact]
    public void A_review_request_answers_with_information_and_the_launch_ends_when_the_player_answers_the_dialog()
    {
        var review = InAppReview.For(world);
        var request = review.RequestReviewFlow();
        Assert.False(request.IsDone);
        world.RunFrames(20, Frame);
        Assert.True(request.IsDone);
        Assert.Null(request.Error);

        var launch = review.LaunchReviewFlow(request.Info);
        world.Step(Frame);
        // With the dialog open the launch stays pending, however the request went. The click on
        // the fourth star (index 3) ends it, and a frame later the dialog is gone.
        Assert.False(launch.IsDone);
        var dialog = review.Showing!;
        Assert.Equal(5, dialog.StarButtons.Count);
        Assert.True(UISystem.For(world).Click(dialog.StarButtons[3]));
        world.Step(Frame);
        Assert.True(launch.IsDone);
        Assert.Null(launch.Error);
        Assert.Null(review.Showing);
        Assert.False(dialog.IsAlive);
    }

    [Fact]
    public void Scripted_review_failures_answer_with_an_error_and_show_nothing()
    {
        var review = InAppReview.For(world);
        review.FailRequests = true;
        var request = review.RequestReviewFlow();
        world.RunFrames(20, Frame);
        Assert.NotNull(request.Error);
        Assert.Null(request.Info);

        review.FailLaunches = true;
        var launch = review.LaunchReviewFlow(new ReviewInfo(1));
        // Unlike a request, a failing launch is done at once, with no frame run in between.
        Assert.True(launch.IsDone);
        Assert.NotNull(launch.Error);
        Assert.Null(review.Showing);
        Assert.NotNull(review.LaunchReviewFlow(null).Error);
    }
}
