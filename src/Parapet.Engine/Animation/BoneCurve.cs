using System.Numerics;

namespace Parapet.Engine.Animation;

/// <summary>The keys of one bone in one clip, kept sorted by time.</summary>
public sealed class BoneCurve
{
    private readonly List<float> rotationTimes = [];
    private readonly List<Quaternion> rotations = [];
    private readonly List<float> positionTimes = [];
    private readonly List<Vector3> positions = [];

    internal BoneCurve(string bone) => Bone = bone;

    public string Bone { get; }

    public bool HasRotation => rotations.Count > 0;

    public bool HasPosition => positions.Count > 0;

    public int RotationKeyCount => rotations.Count;

    public int PositionKeyCount => positions.Count;

    /// <summary>The rotation at <paramref name="time"/> seconds; a looping clip interpolates across its end.</summary>
    public Quaternion SampleRotation(float time, float length, bool loop)
    {
        Segment(rotationTimes, time, length, loop, out int a, out int b, out float t);
        return a == b ? rotations[a] : Quaternion.Lerp(rotations[a], rotations[b], t);
    }

    /// <summary>The position at <paramref name="time"/> seconds.</summary>
    public Vector3 SamplePosition(float time, float length, bool loop)
    {
        Segment(positionTimes, time, length, loop, out int a, out int b, out float t);
        return a == b ? positions[a] : Vector3.Lerp(positions[a], positions[b], t);
    }

    internal void SetRotation(float time, Quaternion value) => Insert(rotationTimes, rotations, time, value);

    internal void SetPosition(float time, Vector3 value) => Insert(positionTimes, positions, time, value);

    private static void Insert<T>(List<float> times, List<T> values, float time, T value)
    {
        int at = times.BinarySearch(time);
        if (at >= 0)
        {
            values[at] = value;
            return;
        }

        at = ~at;
        times.Insert(at, time);
        values.Insert(at, value);
    }

    // Finds the two keys around a time and the blend between them. Before the first key and after
    // the last, a one-shot clip holds the nearest key; a looping clip blends from the last key
    // round to the first, which sits one length later.
    private static void Segment(List<float> times, float time, float length, bool loop, out int a, out int b, out float t)
    {
        int n = times.Count;
        t = 0f;
        if (n == 1)
        {
            a = b = 0;
            return;
        }

        float first = times[0];
        float last = times[n - 1];
        if (time <= first || time >= last)
        {
            if (!loop || length <= 0f)
            {
                a = b = time <= first ? 0 : n - 1;
                return;
            }

            float gap = first + length - last;
            if (gap <= 1e-6f)
            {
                a = b = time <= first ? 0 : n - 1;
                return;
            }

            float since = time >= last ? time - last : time + length - last;
            a = n - 1;
            b = 0;
            t = Math.Clamp(since / gap, 0f, 1f);
            return;
        }

        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        a = lo;
        b = hi;
        float span = times[hi] - times[lo];
        t = span > 0f ? (time - times[lo]) / span : 0f;
    }
}
