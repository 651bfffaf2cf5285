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

    /// <summary>Makes the main camera's view the focus of <paramref name="world"/>'s near frame hooks, so far spins and pulses are not even visited.</summary>
    public static void Focus(World world) => world.NearFocus ??= focus;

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

    /// <summary>The camera's eye and how far it makes details out; nothing while there is no main camera.</summary>
    sealed class CameraFocus : INearFocus
    {
        public bool TryGetFocus(World world, out Vector3 point, out float reach)
        {
            if (!ReferenceEquals(AmbientView.world, world) || frame != world.Clock.FrameCount)
            {
                Look(world);
            }
            point = eye;
            reach = MathF.Sqrt(reachSquared);
            return culls;
        }
    }
}
