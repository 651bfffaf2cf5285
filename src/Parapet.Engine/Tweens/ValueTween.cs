using System.Numerics;

namespace Parapet.Engine;

/// <summary>A tween of one value from its start (the value at the start, or one given with <see cref="From"/>) to an end.</summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    T start;
    T from;
    bool hasFrom;

    private protected ValueTween(object? target, T end, float duration)
        : base(target, duration) => End = end;

    public T Start => start;

    public T End { get; private set; }

    /// <summary>
    /// Plays this tween again, from the value its target has now (or the one given with
    /// <see cref="From"/>) to <paramref name="end"/>, with its duration, ease, delay and callbacks,
    /// whether it has finished or is still running. An owner that keeps its tween and replays it
    /// allocates nothing. A tween inside a sequence is played by its sequence and can't be replayed.
    /// </summary>
    public ValueTween<T> Replay(T end)
    {
        if (Sequence is not null)
        {
            Log.Warning("Ignored a replay of a tween that sits in a sequence.");
            return this;
        }
        End = end;
        Restart();
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once if the tween has started.</summary>
    public ValueTween<T> From(T value)
    {
        from = value;
        hasFrom = true;
        if (HasBegun && IsActive)
        {
            start = value;
            Write(value);
        }
        return this;
    }

    private protected sealed override void Begin()
    {
        if (hasFrom)
        {
            start = from;
            Write(from);
        }
        else
        {
            start = Read();
        }
    }

    private protected sealed override void Render(float seconds) =>
        Write(Interpolate(start, End, Easing.Evaluate(Ease, seconds / Duration)));

    private protected sealed override void Finish(bool withCallbacks) => Write(End);

    private protected abstract T Read();

    private protected abstract void Write(T value);

    /// <summary>Unclamped, so curves that overshoot carry the value past its ends.</summary>
    private protected abstract T Interpolate(T a, T b, float t);
}

internal abstract class FloatTween(object? target, float end, float duration) : ValueTween<float>(target, end, duration)
{
    private protected sealed override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

internal abstract class Vector2Tween(object? target, Vector2 end, float duration) : ValueTween<Vector2>(target, end, duration)
{
    private protected sealed override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal abstract class Vector3Tween(object? target, Vector3 end, float duration) : ValueTween<Vector3>(target, end, duration)
{
    private protected sealed override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

internal abstract class ColorTween(object? target, Color end, float duration) : ValueTween<Color>(target, end, duration)
{
    private protected sealed override Color Interpolate(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>Rotations go the shorter way round, by normalised linear interpolation.</summary>
internal abstract class RotationTween(object? target, Quaternion end, float duration) : ValueTween<Quaternion>(target, end, duration)
{
    private protected sealed override Quaternion Interpolate(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = Quaternion.Negate(b);
        }
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return q.LengthSquared() < 1e-24f ? b : Quaternion.Normalize(q);
    }
}
