/*
 * Creates each material once per palette instance, in property initializers, so pieces share a
 * material only when they are built from the same palette object. Builders read the properties
 * directly, take a random wall through Facade, or turn a level file's word into a material through
 * Named. Plain opaque colours go through the Lit helper; those that need emission, transparency or
 * unlit shading are spelled out in full.
 */
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// The shared materials of one level build. Static pieces that share a material are merged by
/// the renderer, so every piece of a kind uses the same few materials.
/// </summary>
public sealed class LevelPalette
{
    /// <summary>
    /// Order matters: Named picks these by index, so "slate" is entry 3. Append new facades at the
    /// end, or the names in level files will point at other colours.
    /// </summary>
    public Material[] Facades { get; } =
    [
        Lit("Facade Brick", 0.55f, 0.30f, 0.24f),
        Lit("Facade Sand", 0.78f, 0.70f, 0.56f),
        Lit("Facade Concrete", 0.62f, 0.63f, 0.64f),
        Lit("Facade Slate", 0.36f, 0.40f, 0.47f),
    ];

    public Material Roof { get; } = Lit("Roof Tar", 0.27f, 0.28f, 0.30f);

    public Material RoofSeam { get; } = Lit("Roof Seam", 0.42f, 0.43f, 0.45f);

    public Material Parapet { get; } = Lit("Parapet", 0.72f, 0.71f, 0.68f);

    public Material ParapetCap { get; } = Lit("Parapet Cap", 0.85f, 0.84f, 0.81f);

    public Material Windows { get; } = Lit("Windows", 0.16f, 0.22f, 0.30f);

    public Material LitWindows { get; } = new("Lit Windows") { Color = new Color(0.85f, 0.74f, 0.50f), Emission = new Color(0.30f, 0.22f, 0.10f) };

    public Material Metal { get; } = Lit("Metal", 0.70f, 0.72f, 0.75f);

    public Material DarkMetal { get; } = Lit("Dark Metal", 0.22f, 0.23f, 0.25f);

    /// <summary>
    /// Not reachable from a level file by name: "wood" in Named gives Crate.
    /// </summary>
    public Material Wood { get; } = Lit("Tank Wood", 0.48f, 0.33f, 0.21f);

    public Material Crate { get; } = Lit("Crate", 0.66f, 0.50f, 0.30f);

    public Material Barrel { get; } = Lit("Barrel", 0.20f, 0.42f, 0.70f);

    public Material Cone { get; } = new("Cone") { Color = new Color(0.98f, 0.45f, 0.10f), Emission = new Color(0.15f, 0.05f, 0f) };

    public Material Brick { get; } = Lit("Wall Brick", 0.62f, 0.34f, 0.26f);

    /// <summary>
    /// The alpha of 0.35 goes together with Transparent; the opaque materials here set neither.
    /// </summary>
    public Material Glass { get; } = new("Glass") { Color = new Color(0.65f, 0.85f, 0.95f, 0.35f), Transparent = true };

    public Material Coin { get; } = new("Coin") { Color = new Color(1f, 0.80f, 0.15f), Emission = new Color(0.45f, 0.30f, 0.02f) };

    public Material PushPad { get; } = new("Push Pad") { Color = new Color(0.10f, 0.85f, 0.95f), Emission = new Color(0.05f, 0.55f, 0.65f) };

    public Material FinishLight { get; } = Lit("Finish Light", 0.95f, 0.95f, 0.95f);

    public Material FinishDark { get; } = Lit("Finish Dark", 0.08f, 0.08f, 0.09f);

    public Material FinishPost { get; } = new("Finish Post") { Color = new Color(0.95f, 0.25f, 0.20f), Emission = new Color(0.25f, 0.04f, 0.03f) };

    public Material Beacon { get; } = new("Beacon") { Color = new Color(1f, 0.15f, 0.1f), Emission = new Color(1f, 0.1f, 0.05f) };

    public Material Rope { get; } = Lit("Rope", 0.15f, 0.14f, 0.13f);

    public Material JumpPad { get; } = new("Jump Pad") { Color = new Color(1f, 0.55f, 0.12f), Emission = new Color(0.6f, 0.25f, 0.02f) };

    public Material SlideGlass { get; } = new("Slide Glass") { Color = new Color(0.55f, 0.80f, 0.92f, 0.55f), Transparent = true };

    public Material Street { get; } = Lit("Street", 0.17f, 0.18f, 0.20f);

    /// <summary>
    /// Unlit, with every channel rising from near to far (red 0.47, 0.56, 0.66), so farther rows
    /// look paler whatever the light.
    /// </summary>
    public Material[] Distant { get; } =
    [
        new("Skyline Near", Shading.Unlit) { Color = new Color(0.47f, 0.53f, 0.64f) },
        new("Skyline Mid", Shading.Unlit) { Color = new Color(0.56f, 0.62f, 0.72f) },
        new("Skyline Far", Shading.Unlit) { Color = new Color(0.66f, 0.71f, 0.80f) },
    ];

    /// <summary>
    /// Draws from the caller's random source, so the choice follows that source's state. The bound
    /// is the array's length, so an added facade joins the draw without a change here.
    /// </summary>
    public Material Facade(RandomSource rng) => Facades[rng.Range(0, Facades.Length)];

    /// <summary>The material a level file names, or <paramref name="fallback"/> for none or an unknown name.</summary>
    public Material Named(string? name, Material fallback) => name switch
    {
        "brick" => Facades[0],
        "sand" => Facades[1],
        "concrete" => Facades[2],
        "slate" => Facades[3],
        "metal" => Metal,
        "darkMetal" => DarkMetal,
        "wood" => Crate,
        "roof" => Roof,
        "parapet" => Parapet,
        "glass" => Glass,
        _ => fallback,
    };

    /// <summary>
    /// Sets only the colour, from three channels without alpha; shading, emission and transparency
    /// keep the defaults of Material. Static, because instance property initializers cannot call
    /// instance methods.
    /// </summary>
    static Material Lit(string name, float r, float g, float b) => new(name) { Color = new Color(r, g, b) };
}
