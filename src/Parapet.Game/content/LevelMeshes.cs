using Parapet.Engine.Rendering;

/// <summary>
/// Unit shapes every level piece is drawn with, scaled by its object. One mesh per shape for
/// the whole process keeps a level's build cheap and lets the renderer batch repeated props.
/// </summary>
public static class LevelMeshes
{
    /// <summary>A 1 × 1 × 1 box.</summary>
    public static readonly Mesh Box = Primitives.Box(1f, 1f, 1f);

    /// <summary>A cylinder of diameter 1 and height 1 along Y.</summary>
    public static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 20, "Unit Cylinder");

    /// <summary>
    /// The unit cylinder with half its sides, for a small disc seen from afar: a coin 20 m away
    /// covers about 10 pixels, where the two outlines differ by a fifth of one.
    /// </summary>
    public static readonly Mesh FarCylinder = Primitives.Cylinder(0.5f, 1f, 10, "Far Unit Cylinder");

    /// <summary>A coarse cylinder for thin parts (masts, legs, ropes) where facets never show.</summary>
    public static readonly Mesh ThinCylinder = Primitives.Cylinder(0.5f, 1f, 8, "Thin Cylinder");

    /// <summary>A sphere of diameter 1.</summary>
    public static readonly Mesh Sphere = Primitives.Sphere(0.5f, 12, 8, "Unit Sphere");
}
