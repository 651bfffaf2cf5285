/// <summary>
/// A careless player's hand for the autopilot: it sees where to go <see cref="ReactionSeconds"/>
/// late, drags each stroke too far or not far enough (by up to <see cref="DragError"/>), and now
/// and then drags the wrong way for a moment. Seeded, so one seed is one player: the same level
/// and seed play the same run. Levels are checked against it to see that they forgive mistakes.
/// </summary>
public sealed class SloppyHand : ISteeringHand
{
    public const float ReactionSeconds = 0.2f;

    /// <summary>The largest share by which a stroke overshoots or falls short.</summary>
    public const float DragError = 0.3f;

    /// <summary>Average real seconds between two wrong drags.</summary>
    public const float WrongDragEverySeconds = 6f;

    public const float WrongDragSeconds = 0.2f;

    /// <summary>The range of a wrong drag's whole turn, degrees.</summary>
    public const float WrongDragMinDegrees = 5f, WrongDragMaxDegrees = 15f;

    const float StrokeMinSeconds = 0.4f, StrokeMaxSeconds = 1f;

    // Headings seen, one a frame, far enough back for the reaction time at high frame rates too.
    readonly float[] seenHeading = new float[256];
    readonly float[] seenAt = new float[256];
    readonly Random random;
    int seenCount;
    int newest = -1;
    float now;
    float strokeFactor = 1f, strokeEndsAt;
    float wrongDragAt, wrongDragEndsAt = float.NegativeInfinity, wrongDragPerSecond;

    public SloppyHand(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        wrongDragAt = NextWrongDragIn();
    }

    public int Seed { get; }

    /// <summary>How many wrong drags the hand has made.</summary>
    public int WrongDrags { get; private set; }

    /// <summary>
    /// Advances the hand's clock by <paramref name="realSeconds"/>, notes the heading the route asks
    /// for now and returns the one it asked for <see cref="ReactionSeconds"/> ago (the first heading
    /// seen until then).
    /// </summary>
    public float React(float desiredHeading, float realSeconds)
    {
        now += Math.Max(0f, realSeconds);
        newest = (newest + 1) % seenHeading.Length;
        seenHeading[newest] = desiredHeading;
        seenAt[newest] = now;
        seenCount = Math.Min(seenCount + 1, seenHeading.Length);
        float late = seenHeading[(newest - seenCount + 1 + seenHeading.Length) % seenHeading.Length];
        for (int back = 0; back < seenCount; back++)
        {
            int i = (newest - back + seenHeading.Length) % seenHeading.Length;
            // A hair of slack, so twelve frames of 1/60 s summed in floats are a fifth of a second.
            if (now - seenAt[i] >= ReactionSeconds - 1e-4f)
            {
                late = seenHeading[i];
                break;
            }
        }
        return late;
    }

    /// <summary>The turn (degrees) the hand actually drags for when it means <paramref name="meantTurn"/> this frame.</summary>
    public float Drag(float meantTurn, float realSeconds)
    {
        if (now >= strokeEndsAt)
        {
            strokeFactor = 1f + Range(-DragError, DragError);
            strokeEndsAt = now + Range(StrokeMinSeconds, StrokeMaxSeconds);
        }
        if (now >= wrongDragAt)
        {
            WrongDrags++;
            wrongDragEndsAt = now + WrongDragSeconds;
            float degrees = Range(WrongDragMinDegrees, WrongDragMaxDegrees) * (random.Next(2) == 0 ? -1f : 1f);
            wrongDragPerSecond = degrees / WrongDragSeconds;
            wrongDragAt = now + WrongDragSeconds + NextWrongDragIn();
        }
        return now < wrongDragEndsAt ? wrongDragPerSecond * Math.Max(0f, realSeconds) : meantTurn * strokeFactor;
    }

    // Exponential waits: wrong drags come at random, on average every few seconds.
    float NextWrongDragIn() => -MathF.Log(1f - (float)random.NextDouble()) * WrongDragEverySeconds;

    float Range(float from, float to) => from + (float)random.NextDouble() * (to - from);
}
