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

    // Every spin turns by the same angle at a given time: it is worked out once per frame and
    // world, and each spin adds only its own phase and tilt.
    [ThreadStatic]
    static Shared? shared;

    Quaternion tilt = Quaternion.Identity;
    Quaternion phase = Quaternion.Identity;

    sealed class Shared
    {
        public World? World;
        public int Frame;
        public Quaternion Turn;
    }

    public void OnFirstRun()
    {
        var angles = Transform.EulerAngles;
        tilt = Space.Euler(new Vector3(angles.X, 0f, angles.Z));
        // The first turn comes in this frame's update, by this frame's time.
        double startTime = World.Clock.GameTimeExact - Time.DeltaTime;
        phase = AboutVertical(angles.Y - TurnAt(startTime));
    }

    public void OnEnabled() => AmbientView.Focus(World);

    public void OnNearFrame()
    {
        var world = World;
        if (!AmbientView.Sees(world, Transform))
        {
            return;
        }
        Transform.Rotation = phase * TurnOf(world) * tilt;
    }

    static Quaternion TurnOf(World world)
    {
        var s = shared ??= new Shared();
        if (!ReferenceEquals(s.World, world) || s.Frame != world.Clock.FrameCount)
        {
            s.World = world;
            s.Frame = world.Clock.FrameCount;
            s.Turn = AboutVertical(TurnAt(world.Clock.GameTimeExact));
        }
        return s.Turn;
    }

    // Kept in one turn so the angle never loses precision on a long run.
    static float TurnAt(double seconds) => (float)(seconds * DegreesPerSecond % 360.0);

    static Quaternion AboutVertical(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Space.DegToRad);
}
