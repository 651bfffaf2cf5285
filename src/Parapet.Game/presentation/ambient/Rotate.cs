using Parapet.Engine;

/// <summary>A steady spin about the vertical axis (coins, fans, beacons).</summary>
public sealed class Rotate : Component, IFirstRun, IFrameUpdate
{
    /// <summary>Degrees per second of scaled time.</summary>
    public const float DegreesPerSecond = 100f;

    System.Numerics.Vector3 angle;

    public void OnFirstRun() => angle = Transform.EulerAngles;

    public void OnFrame()
    {
        // Kept in one turn so the angle never loses precision on a long run.
        angle.Y = (angle.Y + Time.DeltaTime * DegreesPerSecond) % 360f;
        Transform.EulerAngles = angle;
    }
}
