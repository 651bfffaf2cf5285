using Parapet.Engine;
using Parapet.Sdk.Overlays;

namespace Parapet.Sdk.Review;

/// <summary>What a review request hands to the launch.</summary>
public sealed record ReviewInfo(int Id);

/// <summary>An asynchronous review operation: done once it has a result or an error.</summary>
public class ReviewOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Null while running or after a success.</summary>
    public string? Error { get; private set; }

    internal void Complete(string? error)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A review request; on success <see cref="Info"/> is what the launch needs.</summary>
public sealed class ReviewRequest : ReviewOperation
{
    public ReviewInfo? Info { get; internal set; }
}

/// <summary>
/// The stand-in in-app review service of one world. A request answers after a moment with
/// review information; a launch shows a small rating dialog and completes when the player
/// rates or dismisses it (the service, like a real one, does not tell which). Failures of
/// either step can be scripted.
/// </summary>
public sealed class InAppReview : IFrameSystem
{
    readonly World world;
    readonly List<(ReviewRequest Request, double At)> requests = [];
    int nextId = 1;

    InAppReview(World world)
    {
        this.world = world;
        world.AddFrameSystem(this);
    }

    public static InAppReview For(World world) => world.Service(static w => new InAppReview(w));

    public static InAppReview Current => For(World.Current);

    /// <summary>Real seconds a request takes.</summary>
    public float RequestSeconds { get; set; } = 0.3f;

    public bool FailRequests { get; set; }

    public bool FailLaunches { get; set; }

    public int LaunchCount { get; private set; }

    /// <summary>The rating dialog on screen, or null.</summary>
    public ReviewDialog? Showing { get; private set; }

    public ReviewRequest RequestReviewFlow()
    {
        var request = new ReviewRequest();
        requests.Add((request, world.Clock.UnscaledTimeExact + Math.Max(0f, RequestSeconds)));
        return request;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var launch = new ReviewOperation();
        if (info is null || FailLaunches)
        {
            launch.Complete(info is null ? "No review information" : "The review flow could not be launched");
            return launch;
        }
        LaunchCount++;
        Showing = ReviewDialog.Open(world, rating =>
        {
            Showing = null;
            if (rating > 0)
            {
                Log.Info($"Review: the player rated {rating} of 5.");
            }
            launch.Complete(null);
        });
        return launch;
    }

    void IFrameSystem.FrameStep()
    {
        double now = world.Clock.UnscaledTimeExact;
        for (int i = requests.Count - 1; i >= 0; i--)
        {
            var (request, at) = requests[i];
            if (now < at)
            {
                continue;
            }
            requests.RemoveAt(i);
            if (FailRequests)
            {
                request.Complete("The review service is unavailable");
            }
            else
            {
                request.Info = new ReviewInfo(nextId++);
                request.Complete(null);
            }
        }
    }
}
