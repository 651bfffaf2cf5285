using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// A steady spin about the vertical axis (coins, fans, beacons). The angle follows game time, so
/// a spin that was out of sight shows the same phase as one that never stopped; beyond what the
/// main camera can make out (a coin there is a few pixels wide, or past the far plane or the end
/// of the fog) it is not turned at all, so a long level costs no more per frame than a short one.
/// </summary>
public sealed class Rotate : Component, IFirstRun, IFrameUpdate
{
    /// <summary>Degrees per second of scaled time.</summary>
    public const float DegreesPerSecond = 100f;

    /// <summary>Past this distance from the camera a spinning coin is a few pixels across: its turn can't be seen.</summary>
    public const float SeenDistance = 120f;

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

    public void OnFrame()
    {
        if (!SpinView.Sees(World, Transform.Position))
        {
            return;
        }
        // Kept in one turn so the angle never loses precision on a long run.
        float angle = (startAngle + (Time.GameTime - startTime) * DegreesPerSecond) % 360f;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Space.DegToRad) * tilt;
    }

    /// <summary>Where the main camera is and how far it sees, looked up once per frame for every spin (per thread, as worlds are).</summary>
    static class SpinView
    {
        [ThreadStatic]
        static World? world;
        [ThreadStatic]
        static int frame;
        [ThreadStatic]
        static bool culls;
        [ThreadStatic]
        static Vector3 eye;
        [ThreadStatic]
        static float reachSquared;

        public static bool Sees(World current, Vector3 point)
        {
            if (!ReferenceEquals(world, current) || frame != current.Clock.FrameCount)
            {
                Look(current);
            }
            return !culls || Vector3.DistanceSquared(point, eye) <= reachSquared;
        }

        static void Look(World current)
        {
            world = current;
            frame = current.Clock.FrameCount;
            var camera = Camera.FindMain(RenderRegistry.For(current));
            culls = camera is not null;
            if (camera is null)
            {
                return;
            }
            var settings = RenderSettings.For(current);
            float reach = MathF.Min(SeenDistance, settings.FogEnabled ? MathF.Min(camera.FarClip, settings.FogEnd) : camera.FarClip);
            eye = camera.Transform.Position;
            reachSquared = reach * reach;
        }
    }
}
