using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A steady spin about the vertical axis (coins, fans, beacons). The angle follows game time, so
/// a spin that was out of sight shows the same phase as one that never stopped; beyond what the
/// main camera can make out (a coin there is a few pixels wide, or past the far plane or the end
/// of the fog) it is not turned at all, and the world does not even visit it (a near frame hook), so
/// a long level costs no more per frame than a short one.
/// </summary>
public sealed class Rotate : Component, IEnabled, IFirstRun, INearFrameUpdate
{
    /// <summary>Degrees per second of scaled time.</summary>
    public const float DegreesPerSecond = 100f;

    /// <summary>Past this distance from the camera a spinning coin is a few pixels across: its turn can't be seen.</summary>
    public const float SeenDistance = AmbientView.SeenDistance;

    Quaternion tilt = Quaternion.Identity;
    float startAngle;
    float startTime;

    public void OnFirstRun()
    {
        var angles = Transform.EulerAngles;
        startAngle = angles.Y;
        tilt = Space.Euler(new Vector3(angles.X, 0f, angles.Z));
        // The first turn comes in this frame's update, by this frame's time.
        startTime = Time.GameTime - Time.DeltaTime;
    }

    public void OnEnabled() => AmbientView.Focus(World);

    public void OnNearFrame()
    {
        if (!AmbientView.Sees(World, Transform.Position))
        {
            return;
        }
        // Kept in one turn so the angle never loses precision on a long run.
        float angle = (startAngle + (Time.GameTime - startTime) * DegreesPerSecond) % 360f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Space.DegToRad) * tilt;
    }
}
