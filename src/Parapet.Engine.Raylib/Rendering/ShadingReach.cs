using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Where a view's fog and the sun's map reach, so a piece they cannot touch is shaded by a lit
/// variant without them and still looks exactly the same: the fog term is zero everywhere
/// nearer than the fog's start, and the shader counts a point outside the map's square (or
/// beyond its far side) as fully lit.
/// </summary>
internal readonly struct ShadingReach
{
    // The rasteriser interpolates positions across a triangle with some rounding: the tests
    // keep this far from their edges.
    const float FogMargin = 1.001f;
    const float FogMarginMetres = 0.01f;
    const float MapMargin = 1e-3f;

    readonly Vector3 eye;
    readonly float fogFreeDistance;
    readonly bool shadows;
    readonly Matrix4x4 sunViewProjection;
    readonly float sunOffset;

    /// <param name="eye">The camera's position.</param>
    /// <param name="fogFreeDistance">How far from the eye the fog is still zero.</param>
    /// <param name="shadows">Whether the view reads the sun's map at all.</param>
    /// <param name="sunViewProjection">The map's view and projection (engine space to its clip space).</param>
    /// <param name="sunOffset">How far off the surface the shader samples the map.</param>
    public ShadingReach(Vector3 eye, float fogFreeDistance, bool shadows, in Matrix4x4 sunViewProjection, float sunOffset)
    {
        this.eye = eye;
        this.fogFreeDistance = fogFreeDistance;
        this.shadows = shadows;
        this.sunViewProjection = sunViewProjection;
        this.sunOffset = sunOffset;
    }

    public bool Fogged(in Aabb bounds) => !Within(bounds, eye, fogFreeDistance);

    public bool Shadowed(in Aabb bounds) => shadows && !OutsideMap(bounds, sunViewProjection, sunOffset);

    /// <summary>Whether every point of the box lies within <paramref name="distance"/> of the eye (its farthest corner does).</summary>
    internal static bool Within(in Aabb bounds, Vector3 eye, float distance)
    {
        var farthest = Vector3.Max(Vector3.Abs(bounds.Min - eye), Vector3.Abs(bounds.Max - eye));
        return farthest.Length() * FogMargin + FogMarginMetres < distance;
    }

    /// <summary>
    /// Whether every point of the box, moved by up to <paramref name="offset"/> as the shader
    /// moves it along the normal, lands outside the map's square or beyond its far side.
    /// </summary>
    internal static bool OutsideMap(in Aabb bounds, in Matrix4x4 viewProjection, float offset)
    {
        if (!float.IsFinite(offset))
        {
            return false;
        }
        var grow = new Vector3(offset);
        var min = bounds.Min - grow;
        var max = bounds.Max + grow;
        var low = new Vector3(float.PositiveInfinity);
        var high = new Vector3(float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
            if (clip.W <= 0f)
            {
                // Only the sun's parallel projection is expected; anything else keeps the map.
                return false;
            }
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            low = Vector3.Min(low, ndc);
            high = Vector3.Max(high, ndc);
        }
        float edge = 1f + MapMargin;
        return high.X < -edge || low.X > edge || high.Y < -edge || low.Y > edge || low.Z > edge;
    }
}
