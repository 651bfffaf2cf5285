using System.Numerics;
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

    static readonly Vector3[] Sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    // The ways a building's wall faces, in the order of the band meshes below.
    static readonly Vector3[] Walls = [-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ];
    static readonly string[] WallNames = ["-X", "+X", "-Z", "+Z"];

    // Unit window bands, each open on the side turned to its wall (see WindowBand), and their
    // stand-ins from afar: the glass alone, without the rims a band stands out from its wall by.
    static readonly Mesh[] Bands = [.. Walls.Select((wall, i) => Primitives.OpenBox(Vector3.One, "Window Band " + WallNames[i], -wall))];
    static readonly Mesh[] FarBands = [.. Walls.Select((wall, i) => FaceAlone(wall, "Far Window Band " + WallNames[i]))];

    /// <summary>A unit box without its underside, for a piece that stands on another: a roof slab on its building, a seam or a unit on a roof.</summary>
    public static readonly Mesh BoxWithoutBottom = Primitives.OpenBox(Vector3.One, "Box Without Bottom", -Vector3.UnitY);

    /// <summary>A unit box without its top, for a piece wholly covered by the one on it: a building under its roof slab.</summary>
    public static readonly Mesh BoxWithoutTop = Primitives.OpenBox(Vector3.One, "Box Without Top", Vector3.UnitY);

    /// <summary>A unit box without its top and underside, for a parapet between its roof and its wider cap.</summary>
    public static readonly Mesh BoxWithoutTopOrBottom = Primitives.OpenBox(Vector3.One, "Box Without Top Or Bottom", Vector3.UnitY, -Vector3.UnitY);

    /// <summary>A unit box's top alone: a flat strip on a roof, seen from afar.</summary>
    public static readonly Mesh BoxTop = FaceAlone(Vector3.UnitY, "Box Top");

    /// <summary>A sphere of diameter 1.</summary>
    public static readonly Mesh Sphere = Primitives.Sphere(0.5f, 12, 8, "Unit Sphere");

    /// <summary>
    /// A unit box for a window band on a wall that faces <paramref name="outward"/> (an axis
    /// direction in the ground plane), open on the side turned to the wall. A band stands a
    /// centimetre off its wall, so that face could at most be glimpsed through the gap; yet from
    /// across the building it turns towards the eye, and the GL would shade and set up every one
    /// of them only for the depth test to hide it.
    /// </summary>
    public static Mesh WindowBand(Vector3 outward) => Bands[Wall(outward)];

    /// <summary>The glass of a window band that faces <paramref name="outward"/>, alone: its stand-in from afar.</summary>
    public static Mesh FarWindowBand(Vector3 outward) => FarBands[Wall(outward)];

    static int Wall(Vector3 outward) =>
        Array.IndexOf(Walls, outward) is var wall and >= 0 ? wall : throw new ArgumentException($"A wall faces along X or Z, not {outward}.", nameof(outward));

    /// <summary>The face of a unit box on <paramref name="side"/>, alone.</summary>
    static Mesh FaceAlone(Vector3 side, string name) => Primitives.OpenBox(Vector3.One, name, [.. Sides.Where(other => other != side)]);
}
