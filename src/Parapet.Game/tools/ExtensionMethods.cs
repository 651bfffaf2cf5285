using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace KestroTools;

/// <summary>
/// General helpers written as extensions: copy-and-replace of vector and colour components,
/// distances and directions, random picks, layer masks, a view test, a screen-edge clamp, the
/// fade of a canvas group and rich-text wrappers. It holds no state.
/// </summary>
public static partial class ExtensionMethods
{
    const float DirectionEpsilon = 1e-5f;

    /// <summary>A copy of <paramref name="source"/> with each given component replaced.</summary>
    public static Vector3 Set(this Vector3 source, float? x = null, float? y = null, float? z = null) =>
        new(x ?? source.X, y ?? source.Y, z ?? source.Z);

    /// <summary>A copy of <paramref name="source"/> with x and y replaced where given; <paramref name="z"/> is accepted and ignored.</summary>
    public static Vector2 Set(this Vector2 source, float? x = null, float? y = null, float? z = null) =>
        new(x ?? source.X, y ?? source.Y);

    public static Parapet.Engine.Color Set(this Parapet.Engine.Color source, float? r = null, float? g = null, float? b = null, float? a = null) =>
        new(r ?? source.R, g ?? source.G, b ?? source.B, a ?? source.A);

    /// <summary>Replaces the given components of the colour a sprite is drawn with.</summary>
    public static void SetColor(this Graphic source, float? r = null, float? g = null, float? b = null, float? a = null) =>
        source.Color = source.Color.Set(r, g, b, a);

    public static float DistanceTo(this Vector3 source, Vector3 target) => Vector3.Distance(source, target);

    public static float DistanceTo(this Vector3 source, Transform target) => Vector3.Distance(source, target.Position);

    public static float DistanceTo(this Vector3 source, Component target) => Vector3.Distance(source, target.Transform.Position);

    public static float DistanceTo(this Transform source, Vector3 target) => Vector3.Distance(source.Position, target);

    public static float DistanceTo(this Transform source, Transform target) => Vector3.Distance(source.Position, target.Position);

    public static float DistanceTo(this Component source, Vector3 target) => Vector3.Distance(source.Transform.Position, target);

    public static float DistanceTo(this Component source, Component target) => Vector3.Distance(source.Transform.Position, target.Transform.Position);

    /// <summary>The unit vector from <paramref name="source"/> towards <paramref name="target"/>, or zero when they (nearly) coincide.</summary>
    public static Vector3 DirectionTo(this Vector3 source, Vector3 target)
    {
        var d = target - source;
        float length = d.Length();
        return length > DirectionEpsilon ? d / length : Vector3.Zero;
    }

    public static Vector3 DirectionTo(this Vector3 source, Transform target) => source.DirectionTo(target.Position);

    public static Vector3 DirectionTo(this Vector3 source, Component target) => source.DirectionTo(target.Transform.Position);

    public static Vector3 DirectionTo(this Transform source, Vector3 target) => source.Position.DirectionTo(target);

    public static Vector3 DirectionTo(this Transform source, Transform target) => source.Position.DirectionTo(target.Position);

    public static Vector3 DirectionTo(this Component source, Vector3 target) => source.Transform.Position.DirectionTo(target);

    public static Vector3 DirectionTo(this Component source, Component target) => source.Transform.Position.DirectionTo(target.Transform.Position);
}
