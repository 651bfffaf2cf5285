namespace Parapet.Engine.Rendering;

/// <summary>
/// The world's scene-wide look: ambient light, distance fog, the skybox, the environment
/// reflection and the sun. Game code changes these at any time; the next frame shows them.
/// </summary>
public sealed class RenderSettings
{
    float fogStart = 40f;
    float fogEnd = 160f;
    float shadowDistance = 45f;

    public static RenderSettings For(World world) => world.Service(static _ => new RenderSettings());

    public static RenderSettings Current => For(World.Current);

    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.93f);

    /// <summary>Distance from the camera at which fog begins.</summary>
    public float FogStart
    {
        get => fogStart;
        set => fogStart = float.IsFinite(value) ? Math.Max(0f, value) : fogStart;
    }

    /// <summary>Distance at which fog hides everything; kept beyond <see cref="FogStart"/>.</summary>
    public float FogEnd
    {
        get => Math.Max(fogEnd, fogStart + 0.01f);
        set => fogEnd = float.IsFinite(value) ? value : fogEnd;
    }

    /// <summary>The sky drawn behind the scene (a <see cref="Shading.Sky"/> material); null shows the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The environment that shiny surfaces reflect; null reflects nothing.</summary>
    public ReflectionMap? CustomReflection { get; set; }

    /// <summary>The light that casts the shadow map; null means the first enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Clamp(value, 1f, 1000f) : shadowDistance;
    }

    /// <summary>The sun to light the scene with this frame: <see cref="Sun"/> if it is on, else the brightest directional light that is.</summary>
    public Light? FindSun(RenderRegistry registry)
    {
        if (Sun is { } sun && sun.IsActiveAndEnabled && sun.Type == LightType.Directional)
        {
            return sun;
        }
        Light? first = null;
        for (int i = 0; i < registry.Lights.Count; i++)
        {
            var light = registry.Lights[i];
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled
                && (first is null || light.Intensity > first.Intensity))
            {
                first = light;
            }
        }
        return first;
    }
}

/// <summary>
/// The surroundings that surfaces reflect, reduced to a tint: lit surfaces take a little of it
/// at grazing angles, which reads as sheen on glass and roofs.
/// </summary>
public sealed class ReflectionMap(string name, Color tint, float intensity = 0.25f)
{
    public string Name { get; set; } = name;

    public Color Tint { get; set; } = tint;

    public float Intensity { get; set; } = Math.Clamp(intensity, 0f, 1f);

    public override string ToString() => Name;
}
