/// <summary>
/// How the autopilot's hand turns what it means to do into drags: a careless player's hand, or
/// one that wanders at random. Called once a frame, in order: <see cref="React"/> then <see cref="Drag"/>.
/// </summary>
public interface ISteeringHand
{
    /// <summary>The heading the hand aims for, given the one the route asks for now; the hand's clock moves on by <paramref name="realSeconds"/>.</summary>
    float React(float desiredHeading, float realSeconds);

    /// <summary>The turn (degrees) the hand drags for when the bot means <paramref name="meantTurn"/> this frame.</summary>
    float Drag(float meantTurn, float realSeconds);
}
