using System.Numerics;
using Parapet.Engine;

namespace Parapet.Bench.FrameTime;

/// <summary>
/// A fixed camera path along a level's route: behind and above a point that moves from the start
/// to the finish at an even pace, looking ahead along the route, so every run of the benchmark
/// (and both ways of drawing) sees the very same frames.
/// </summary>
internal sealed class RouteCamera
{
    const float Behind = 5f;
    const float Ahead = 9f;
    const float EyeHeight = 3f;
    const float LookHeight = 1f;

    readonly Vector3[] points;
    readonly float[] along;

    public RouteCamera(Vector3 start, Quaternion startRotation, IReadOnlyList<Vector3> route)
    {
        var list = new List<Vector3> { start };
        foreach (var point in route)
        {
            if (Vector3.Distance(point, list[^1]) > 0.01f)
            {
                list.Add(point);
            }
        }
        if (list.Count == 1)
        {
            // No route to follow: look ahead along the start's facing.
            list.Add(start + Vector3.Transform(Vector3.UnitZ, startRotation) * 20f);
        }
        points = [.. list];
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }
    }

    public float Length => along[^1];

    /// <summary>The pose of frame <paramref name="frame"/> of <paramref name="frames"/> spread evenly over the route.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose(int frame, int frames)
    {
        float s = frames <= 1 ? 0f : Length * frame / (frames - 1);
        var eye = At(s - Behind) + new Vector3(0f, EyeHeight, 0f);
        var target = At(s + Ahead) + new Vector3(0f, LookHeight, 0f);
        var forward = target - eye;
        return (eye, Space.LookRotation(forward.LengthSquared() > 1e-4f ? forward : Vector3.UnitZ, Vector3.UnitY));
    }

    /// <summary>The point at distance <paramref name="s"/> along the route, held at its ends.</summary>
    Vector3 At(float s)
    {
        if (s <= 0f)
        {
            return points[0];
        }
        for (int i = 1; i < points.Length; i++)
        {
            if (s <= along[i])
            {
                float t = (s - along[i - 1]) / (along[i] - along[i - 1]);
                return Vector3.Lerp(points[i - 1], points[i], t);
            }
        }
        return points[^1];
    }
}
