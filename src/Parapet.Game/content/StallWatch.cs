using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Ends a run that has stopped getting anywhere: a runner wedged in a crease, running in place
/// against a box or hanging at a corner makes no progress along the level, and after
/// <see cref="StallSeconds"/> of game time without any it is treated as a fall (the normal fail
/// screen and revive offer) instead of being left stuck for good. Game time, so a hint that
/// stops time or a slow-motion zone does not count against the runner.
/// </summary>
public sealed class StallWatch : Component, IFrameUpdate
{
    public const float StallSeconds = 2f;

    /// <summary>Progress smaller than this (units along the level) does not count as getting anywhere.</summary>
    public const float MinProgress = 0.25f;

    static int firings;

    float best;
    float stillFor;
    bool watching;

    /// <summary>How many runs the rule has ended in this process (for soaks and forgiveness checks).</summary>
    public static int Firings => Volatile.Read(ref firings);

    public void OnFrame()
    {
        var runner = PlayerController.Instance;
        if (GameManager.gameState != GameState.Running || runner is null || !runner.IsAlive || runner.isDead)
        {
            // A start or a revive begins a fresh watch from wherever the runner then stands.
            watching = false;
            return;
        }
        float progress = Progress(LevelInfo.Current?.Level?.Route, runner.Transform.Position);
        if (!watching || progress > best + MinProgress)
        {
            watching = true;
            best = progress;
            stillFor = 0f;
            return;
        }
        stillFor += Time.DeltaTime;
        if (stillFor < StallSeconds)
        {
            return;
        }
        watching = false;
        Interlocked.Increment(ref firings);
        var at = runner.Transform.Position;
        Log.Warning($"The runner made no progress for {StallSeconds:0} s at ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}); the run ends as a fall.");
        runner.tally.Lose(RunTally.LostByFall);
        GameManager.Instance?.Finish(false);
    }

    /// <summary>
    /// How far along the level <paramref name="position"/> is: the length of route up to the
    /// route's point nearest to it on the ground plane; with no route, its distance along +Z.
    /// </summary>
    public static float Progress(IReadOnlyList<Vector3>? route, Vector3 position)
    {
        if (route is null || route.Count < 2)
        {
            return position.Z;
        }
        var along = new AlongRoute(route, new Vector2(position.X, position.Z));
        var segments = RouteSegments.Of(route);
        int i = segments.Nearest(along.Point, ref along);
        var (t, length) = along.Foot(i);
        return segments.Along(i) + t * length;
    }

    /// <summary>The distance from a point to a leg of the route, and where along the leg its foot is.</summary>
    readonly struct AlongRoute(IReadOnlyList<Vector3> route, Vector2 point) : ISegmentDistance
    {
        public Vector2 Point => point;

        public float Of(int index)
        {
            var (t, _) = Foot(index);
            var a = new Vector2(route[index].X, route[index].Z);
            var ab = new Vector2(route[index + 1].X, route[index + 1].Z) - a;
            return Vector2.DistanceSquared(point, a + ab * t);
        }

        /// <summary>How far along leg <paramref name="index"/> (0 to 1) the point's foot is, and the leg's flat length.</summary>
        public (float T, float Length) Foot(int index)
        {
            var a = new Vector2(route[index].X, route[index].Z);
            var ab = new Vector2(route[index + 1].X, route[index + 1].Z) - a;
            float length = ab.Length();
            float t = length < 1e-3f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / (length * length), 0f, 1f);
            return (t, length);
        }
    }
}
