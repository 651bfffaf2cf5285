using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Picks the level's theme from the player's progress when the level is created (the theme moves
/// on every five won levels and cycles through the list) and applies the scene-wide look: sky,
/// reflection, sun, air and weather effects. Pieces marked with <see cref="EnvironmentObject"/>
/// and <see cref="GroundEnvironmentObject"/> take their materials from it when they start.
/// </summary>
public sealed class EnvironmentManager : Component, ICreated, IDestroyed
{
    /// <summary>Won levels per theme.</summary>
    public const int LevelsPerTheme = 5;

    /// <summary>
    /// A named colour of building materials: how strongly a piece's own glow (a material colour of
    /// the same name, on windows) shows under a theme. Themes without it leave windows dark.
    /// </summary>
    public const string WindowGlow = "_WindowGlow";

    static readonly int ThemeCount = Enum.GetValues<Theme>().Length;

    // One themed copy per source material, so pieces that shared a material still share one and merge.
    static readonly Dictionary<Material, Material> Themed = [];

    public static EnvironmentManager? Instance { get; private set; }

    public static Theme theme;

    public static Material? cachedEnvironmentMaterial;

    public Material? environmentNormal;
    public Material? environmentNormalRainy;
    public Material? environmentNight;
    public Material? environmentNightRainy;
    public Material? environmentDusk;
    public Material? groundNormal;
    public Material? groundLava;
    public Material? skyboxDay;
    public Material? skyboxDusk;
    public Material? skyboxCloudy;
    public Material? skyboxNight;
    public ReflectionMap? reflectionDay;
    public ReflectionMap? reflectionDusk;
    public ReflectionMap? reflectionNight;
    public ReflectionMap? reflectionLava;
    public SceneObject? effectsNight;
    public SceneObject? effectsRain;
    public SceneObject? effectsLava;
    public Light? lightDay;
    public Light? lightDusk;
    public Light? lightNight;
    public Light? lightLava;
    public Light? lightRain;

    /// <summary>Ambient light and fog per theme, indexed by the theme's value; a theme left out keeps the scene's.</summary>
    public ThemeAtmosphere[] atmospheres = [];

    public void OnCreated()
    {
        Instance = this;
        theme = GetTheme();
        Themed.Clear();
        cachedEnvironmentMaterial = GetEnvironmentMaterial();
        ApplySkyboxMaterial();
        ApplyReflectionMaterial();
        ApplyLights();
        ApplyEffects();
        ApplyAtmosphere();
    }

    public void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>The theme for a number of won levels with a list of <paramref name="themeCount"/> themes.</summary>
    public static int ThemeIndexFor(int levelsCompleted, int themeCount) =>
        themeCount <= 0 ? 0 : (Math.Max(levelsCompleted, 0) / LevelsPerTheme) % themeCount;

    /// <summary>The theme a level built now takes, by its place in the list.</summary>
    public static int ThemeIndexNow => ThemeIndexFor(SaveDataManager.SaveData.levelsCompleted, ThemeCount);

    static Theme GetTheme() => (Theme)ThemeIndexNow;

    Material? GetEnvironmentMaterial() => theme switch
    {
        Theme.Dusk => environmentDusk ?? environmentNormal,
        Theme.Night => environmentNight ?? environmentNormal,
        Theme.Storm => environmentNormalRainy ?? environmentNormal,
        _ => environmentNormal,
    };

    Material? GetSkybox() => theme switch
    {
        Theme.Dusk => skyboxDusk ?? skyboxDay,
        Theme.Night => skyboxNight ?? skyboxDay,
        Theme.Storm => skyboxCloudy ?? skyboxDay,
        _ => skyboxDay,
    };

    ReflectionMap? GetReflection() => theme switch
    {
        Theme.Dusk => reflectionDusk ?? reflectionDay,
        Theme.Night or Theme.Storm => reflectionNight ?? reflectionDay,
        _ => reflectionDay,
    };

    Light? GetLight() => theme switch
    {
        Theme.Dusk => lightDusk ?? lightDay,
        Theme.Night => lightNight ?? lightDay,
        Theme.Storm => lightRain ?? lightDay,
        _ => lightDay,
    };

    public void ApplySkyboxMaterial() => RenderSettings.For(World).Skybox = GetSkybox();

    public void ApplyReflectionMaterial() => RenderSettings.For(World).CustomReflection = GetReflection();

    /// <summary>Switches on the theme's sun and every other theme's off; the one on casts the shadows.</summary>
    public void ApplyLights()
    {
        var sun = GetLight();
        foreach (var light in (ReadOnlySpan<Light?>)[lightDay, lightDusk, lightNight, lightLava, lightRain])
        {
            light?.SceneObject.SetActive(ReferenceEquals(light, sun));
        }
        if (sun is not null)
        {
            RenderSettings.For(World).Sun = sun;
        }
    }

    /// <summary>Switches on the weather of the theme (night lights, rain and lightning) and the rest off.</summary>
    public void ApplyEffects()
    {
        effectsNight?.SetActive(theme == Theme.Night);
        effectsRain?.SetActive(theme == Theme.Storm);
        effectsLava?.SetActive(false);
    }

    void ApplyAtmosphere()
    {
        int index = (int)theme;
        if (index < atmospheres.Length)
        {
            atmospheres[index].ApplyTo(RenderSettings.For(World));
        }
    }

    /// <summary>
    /// Gives a renderer the theme's building look. A renderer without a material takes the theme's
    /// material itself; one with its own takes a copy tinted by it (with its windows lit where the
    /// theme lights them), so the pieces keep their own colours under the theme's light.
    /// </summary>
    public static void ApplyEnvironmentMaterial(MeshRenderer renderer)
    {
        var look = cachedEnvironmentMaterial;
        if (look is null)
        {
            return;
        }
        var materials = renderer.Materials;
        if (materials.Count == 0)
        {
            renderer.Material = look;
            return;
        }
        if (IsNeutral(look))
        {
            return;
        }
        if (materials.Count == 1)
        {
            renderer.Material = ThemedCopy(materials[0], look);
            return;
        }
        var themed = new Material[materials.Count];
        for (int i = 0; i < themed.Length; i++)
        {
            themed[i] = ThemedCopy(materials[i], look);
        }
        renderer.SetMaterials(themed);
    }

    /// <summary>Gives a renderer the ground material of the level.</summary>
    public static void ApplyGroundMaterial(MeshRenderer renderer)
    {
        if (Instance?.groundNormal is { } ground)
        {
            renderer.Material = ground;
        }
    }

    static bool IsNeutral(Material look) =>
        look.Color == Color.White && look.Emission == Color.Black && !look.HasColor(WindowGlow);

    static Material ThemedCopy(Material source, Material look)
    {
        if (Themed.TryGetValue(source, out var copy))
        {
            return copy;
        }
        copy = new Material(source) { Name = source.Name + " (" + theme + ")" };
        var tint = look.Color;
        copy.Color = new Color(source.Color.R * tint.R, source.Color.G * tint.G, source.Color.B * tint.B, source.Color.A);
        var glow = source.HasColor(WindowGlow) && look.HasColor(WindowGlow)
            ? source.GetColor(WindowGlow) * look.GetColor(WindowGlow)
            : Color.Black;
        var e = source.Emission;
        copy.Emission = new Color(e.R + look.Emission.R + glow.R, e.G + look.Emission.G + glow.G, e.B + look.Emission.B + glow.B);
        Themed[source] = copy;
        Themed[copy] = copy;
        return copy;
    }
}
