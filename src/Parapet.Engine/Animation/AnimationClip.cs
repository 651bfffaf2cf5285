using System.Numerics;

namespace Parapet.Engine.Animation;

/// <summary>
/// A keyframed motion of a rig: per bone, local rotations and (optionally) local positions at
/// times in seconds, plus named events that call a method of the same name on the animated object
/// when playback passes them. Authored in code; keys may be added in any order.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> curves = [];
    private readonly List<ClipEvent> events = [];

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name ?? string.Empty;
        if (!(length > 0f) || !float.IsFinite(length))
        {
            Log.Warning($"Animation clip '{Name}' has length {length}; it plays as a one-second clip.");
            length = 1f;
        }

        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again after its end; a one-shot one holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Raised whenever the clip's content changes, so compiled graphs that use it rebuild.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the bone's local rotation at a time (seconds, clamped into the clip).</summary>
    public AnimationClip Rotate(string bone, float time, Quaternion localRotation)
    {
        Curve(bone).SetRotation(ClampTime(time), Quaternion.Normalize(localRotation));
        Version++;
        return this;
    }

    /// <summary>Sets the bone's local rotation from Euler angles in degrees (the engine's Z, X, Y order).</summary>
    public AnimationClip Rotate(string bone, float time, Vector3 eulerDegrees)
        => Rotate(bone, time, Space.Euler(eulerDegrees));

    /// <summary>Sets the bone's local position at a time.</summary>
    public AnimationClip Move(string bone, float time, Vector3 localPosition)
    {
        Curve(bone).SetPosition(ClampTime(time), localPosition);
        Version++;
        return this;
    }

    /// <summary>Calls the method named <paramref name="method"/> each time playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string method)
    {
        if (string.IsNullOrEmpty(method))
        {
            Log.Warning($"Animation clip '{Name}': an event without a method name is ignored.");
            return this;
        }

        var e = new ClipEvent(ClampTime(time), method);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time)
        {
            at--;
        }

        events.Insert(at, e);
        Version++;
        return this;
    }

    /// <summary>The curve of a bone, or null when the clip does not move it.</summary>
    public BoneCurve? FindCurve(string bone)
    {
        foreach (BoneCurve c in curves)
        {
            if (c.Bone == bone)
            {
                return c;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    private BoneCurve Curve(string bone)
    {
        BoneCurve? c = FindCurve(bone ?? string.Empty);
        if (c is null)
        {
            c = new BoneCurve(bone ?? string.Empty);
            curves.Add(c);
        }

        return c;
    }

    private float ClampTime(float time) => float.IsNaN(time) ? 0f : Math.Clamp(time, 0f, Length);
}

/// <summary>A named moment of a clip.</summary>
public readonly record struct ClipEvent(float Time, string Method);
