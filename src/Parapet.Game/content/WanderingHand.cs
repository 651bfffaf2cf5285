/// <summary>
/// A hand that steers at random, for soaking the levels: it picks a heading up to
/// <see cref="MaxDegrees"/> either side of straight ahead (+Z), holds it for a moment, picks
/// another. Seeded, so a seed replays the same run. It finds places where a runner gets stuck.
/// </summary>
public sealed class WanderingHand(int seed) : ISteeringHand
{
    public const float MaxDegrees = 70f;
    const float HoldMinSeconds = 0.2f, HoldMaxSeconds = 1.5f;

    readonly Random random = new(seed);
    float heading, holdLeft;

    public float React(float desiredHeading, float realSeconds)
    {
        holdLeft -= realSeconds;
        if (holdLeft <= 0f)
        {
            heading = ((float)random.NextDouble() * 2f - 1f) * MaxDegrees;
            holdLeft = HoldMinSeconds + (float)random.NextDouble() * (HoldMaxSeconds - HoldMinSeconds);
        }
        return heading;
    }

    public float Drag(float meantTurn, float realSeconds) => meantTurn;
}
