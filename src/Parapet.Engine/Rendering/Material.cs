namespace Parapet.Engine.Rendering;

/// <summary>How the renderer shades a material.</summary>
public enum Shading
{
    /// <summary>Sun, ambient, point lights, shadows, fog and the environment reflection.</summary>
    Lit,

    /// <summary>The colour (and texture) as it is, with fog: signs, effects, flat backdrops.</summary>
    Unlit,

    /// <summary>A skybox: a vertical gradient drawn behind everything (see <see cref="SkyMaterial"/>).</summary>
    Sky,
}

/// <summary>
/// The look of a surface: a colour, an optional texture, an emission, a transparency switch and
/// any number of named colours that shaders or game code read (a sky's tint, for instance).
/// Materials are shared: changing one changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>The name under which <see cref="SetColor"/> reaches <see cref="Color"/>.</summary>
    public const string ColorProperty = "Color";

    /// <summary>The name under which <see cref="SetColor"/> reaches <see cref="Emission"/>.</summary>
    public const string EmissionProperty = "Emission";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name = "Material", Shading shading = Shading.Lit)
    {
        Name = name;
        Shading = shading;
    }

    /// <summary>A copy with its own colours, so it can be changed without touching the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shading = source.Shading;
        Color = source.Color;
        Texture = source.Texture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Emission = source.Emission;
        Transparent = source.Transparent;
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }
    }

    public string Name { get; set; }

    public Shading Shading { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a transparent material.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture repeats across the surface (with <see cref="TextureWrap.Repeat"/>).</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Blended over what is behind it, drawn after opaque surfaces, and casting no shadow.</summary>
    public bool Transparent { get; set; }

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionProperty:
                Emission = value;
                break;
            default:
                colors[name] = value;
                break;
        }
    }

    /// <summary>The named colour, or white for a name never set (the neutral tint).</summary>
    public Color GetColor(string name) => name switch
    {
        ColorProperty => Color,
        EmissionProperty => Emission,
        _ => colors.TryGetValue(name, out var c) ? c : Color.White,
    };

    public bool HasColor(string name) => name is ColorProperty or EmissionProperty || colors.ContainsKey(name);

    public override string ToString() => Name;
}

/// <summary>The named colours a sky material uses, and a builder for one.</summary>
public static class SkyMaterial
{
    /// <summary>Colour straight up (the material's own <see cref="Material.Color"/>).</summary>
    public const string Zenith = Material.ColorProperty;

    /// <summary>Colour at the horizon.</summary>
    public const string Horizon = "Horizon";

    /// <summary>Colour below the horizon.</summary>
    public const string Ground = "Ground";

    /// <summary>Multiplies the whole sky; white leaves it unchanged.</summary>
    public const string Tint = "_TintColor";

    public static Material Create(string name, Color zenith, Color horizon, Color ground)
    {
        var sky = new Material(name, Shading.Sky) { Color = zenith };
        sky.SetColor(Horizon, horizon);
        sky.SetColor(Ground, ground);
        sky.SetColor(Tint, Color.White);
        return sky;
    }
}
