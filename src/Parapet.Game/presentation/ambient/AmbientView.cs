using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// How far the main camera makes out small moving details (spins, pulses): past it an ambient
/// effect is not seen and waits. Looked up once per frame and thread (worlds live on one thread).
/// </summary>
internal static class AmbientView
{
    static readonly CameraFocus focus = new();

    /// <summary>Past this distance from the camera a coin is a few pixels across: its turn or pulse can't be seen.</summary>
    public const float SeenDistance = 120f;

    // One thread-local read per question: every spinning coin asks each frame.
    [ThreadStatic]
    static Sight? sight;

    sealed class Sight
    {
        public World? World;
        public int Frame;
        public bool Culls;
        public Vector3 Eye;
        public float ReachSquared;
    }

    public static bool Sees(World current, Vector3 point)
    {
        var s = Look(current);
        return !s.Culls || Vector3.DistanceSquared(point, s.Eye) <= s.ReachSquared;
    }

    /// <summary>
    /// Whether the camera makes out the origin of <paramref name="transform"/>. The origin is taken
    /// from the parent's matrix, so an effect that turned or scaled the transform in place last
    /// frame does not have its own matrix rebuilt just to be asked where it stands.
    /// </summary>
    public static bool Sees(World current, Transform transform) =>
        Sees(current, transform.Parent is { } parent ? Vector3.Transform(transform.LocalPosition, parent.LocalToWorld) : transform.LocalPosition);

    /// <summary>Makes the main camera's view the focus of <paramref name="world"/>'s near frame hooks, so far spins and pulses are not even visited.</summary>
    public static void Focus(World world) => world.NearFocus ??= focus;

    static Sight Look(World current)
    {
        var s = sight ??= new Sight();
        if (ReferenceEquals(s.World, current) && s.Frame == current.Clock.FrameCount)
        {
            return s;
        }
        s.World = current;
        s.Frame = current.Clock.FrameCount;
        var camera = Camera.FindMain(RenderRegistry.For(current));
        s.Culls = camera is not null;
        if (camera is null)
        {
            return s;
        }
        var settings = RenderSettings.For(current);
        float reach = MathF.Min(SeenDistance, settings.FogEnabled ? MathF.Min(camera.FarClip, settings.FogEnd) : camera.FarClip);
        s.Eye = camera.Transform.Position;
        s.ReachSquared = reach * reach;
        return s;
    }

    /// <summary>The camera's eye and how far it makes details out; nothing while there is no main camera.</summary>
    sealed class CameraFocus : INearFocus
    {
        public bool TryGetFocus(World world, out Vector3 point, out float reach)
        {
            var s = Look(world);
            point = s.Eye;
            reach = MathF.Sqrt(s.ReachSquared);
            return s.Culls;
        }
    }
}
