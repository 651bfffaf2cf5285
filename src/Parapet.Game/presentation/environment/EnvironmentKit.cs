/*
 * Build writes window glows into the level's palette, marks the pieces, then creates the suns and
 * weather as children of one Environment object and hands them to the manager. They are built
 * switched off, and the manager switches on what its theme calls for when it comes to life. The
 * day look is read from the world's render settings, so these must already hold the level's sky,
 * sun, reflection and fog. The runner may be null: the head lamp then starts near the world origin
 * and the rain does not turn with a view.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Authors a level's themes: the day look the level's own sky and sun give, and the dusk, night
/// and storm looks with their skies, suns, air, building tints and weather. It builds the level's
/// <see cref="EnvironmentManager"/> and marks every piece of the level for it.
/// </summary>
public static class EnvironmentKit
{
    /// <summary>How brightly windows glow under a theme that lights them, as a colour of their own.</summary>
    public static readonly Color WindowGlowColor = new(0.55f, 0.42f, 0.22f);
    public static readonly Color LitWindowGlowColor = new(0.95f, 0.74f, 0.38f);

    public static EnvironmentManager Build(World world, BuiltLevel level, PlayerController? runner)
    {
        var settings = RenderSettings.For(world);
        var palette = level.Palette;
        // ThemedCopy multiplies this by the look's own glow: red 0.55 under the rain look's 0.35
        // gives about 0.19.
        palette.Windows.SetColor(EnvironmentManager.WindowGlow, WindowGlowColor);
        palette.LitWindows.SetColor(EnvironmentManager.WindowGlow, LitWindowGlowColor);
        MarkPieces(level.Root.Transform);

        // Stands apart from the level's root, so MarkPieces doesn't reach the flood water and tint
        // it like a building.
        var root = new SceneObject(world, "Environment");
        using (world.Construct())
        {
            // Everything the manager points at exists before it comes to life and applies the theme.
            var stormSky = SkyMaterial.Create("Storm Sky", new Color(0.60f, 0.64f, 0.72f), new Color(0.96f, 0.98f, 1f), new Color(0.45f, 0.47f, 0.5f));
            // A storm sky rests at the lightning's tint (about half), so its colours are authored bright.
            stormSky.SetColor(LightningEffect.TintProperty, Grey(LightningEffect.RestingTint));
            // Read before the manager comes to life, because it applies the theme's atmosphere to
            // these same settings.
            var day = ThemeAtmosphere.From(settings);
            var dusk = Sun(root, "Dusk Sun", Space.Euler(16f, -62f, 0f), new Color(1f, 0.62f, 0.40f), 1.2f);
            var moon = Sun(root, "Moon", Space.Euler(58f, 25f, 0f), new Color(0.55f, 0.65f, 0.95f), 0.55f);
            var storm = Sun(root, "Storm Light", Space.Euler(62f, -20f, 0f), new Color(0.72f, 0.76f, 0.82f), 0.6f);
            var night = NightEffects(root, runner);
            var rain = StormEffects(root, stormSky, level, runner);

            var manager = root.AddComponent<EnvironmentManager>();
            // Left untinted: under a white look without emission or window glow, pieces keep their
            // own materials, and only a renderer with none takes this one.
            manager.environmentNormal = new Material("Buildings Day");
            manager.environmentDusk = Tint("Buildings Dusk", new Color(1f, 0.86f, 0.80f));
            manager.environmentNight = Tint("Buildings Night", new Color(0.42f, 0.47f, 0.66f), glow: 1f);
            manager.environmentNormalRainy = Tint("Buildings Rain", new Color(0.70f, 0.74f, 0.80f), glow: 0.35f);
            manager.environmentNightRainy = Tint("Buildings Night Rain", new Color(0.36f, 0.40f, 0.55f), glow: 0.8f);
            manager.groundNormal = palette.Street;
            manager.skyboxDay = settings.Skybox;
            manager.skyboxDusk = SkyMaterial.Create("Dusk Sky", new Color(0.27f, 0.22f, 0.48f), new Color(1f, 0.56f, 0.34f), new Color(0.32f, 0.22f, 0.24f));
            manager.skyboxNight = SkyMaterial.Create("Night Sky", new Color(0.01f, 0.02f, 0.07f), new Color(0.09f, 0.12f, 0.24f), new Color(0.03f, 0.03f, 0.05f));
            // Must be the instance LightningEffect tints every frame; a copy would not show the
            // flashes.
            manager.skyboxCloudy = stormSky;
            manager.reflectionDay = settings.CustomReflection;
            manager.reflectionDusk = new ReflectionMap("Dusk Glow", new Color(1f, 0.55f, 0.35f), 0.3f);
            manager.reflectionNight = new ReflectionMap("Night Glow", new Color(0.25f, 0.3f, 0.5f), 0.25f);
            // The level's own sun: under dusk, night and storm the manager switches its scene
            // object off.
            manager.lightDay = settings.Sun;
            manager.lightDusk = dusk;
            manager.lightNight = moon;
            manager.lightRain = storm;
            // The manager indexes this by the theme's numeric value, so the order must follow the
            // Theme enum. Fog distances scale from the day's: a day fog ending at 200 ends at 140
            // by night and at 90 in a storm.
            manager.atmospheres =
            [
                day,
                new(new Color(0.44f, 0.34f, 0.38f), new Color(0.93f, 0.60f, 0.46f), day.FogStart, day.FogEnd),
                new(new Color(0.17f, 0.19f, 0.31f), new Color(0.07f, 0.09f, 0.18f), day.FogStart * 0.8f, day.FogEnd * 0.7f),
                new(new Color(0.32f, 0.34f, 0.38f), new Color(0.40f, 0.43f, 0.47f), day.FogStart * 0.5f, day.FogEnd * 0.45f),
            ];
            manager.effectsNight = night;
            manager.effectsRain = rain;
            return manager;
        }
    }

    /// <summary>Marks every piece under the level's root as taking the theme's building look (the ground marks itself).</summary>
    public static void MarkPieces(Transform levelRoot)
    {
        // Each direct child counts as one piece and gets a single component for the renderers
        // beneath it; a renderer on the root itself is not reached.
        for (int i = 0; i < levelRoot.ChildCount; i++)
        {
            var piece = levelRoot.GetChild(i).SceneObject;
            var renderers = new List<MeshRenderer>();
            foreach (var renderer in piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Listed here, a ground renderer would be given the building tint as well.
                if (renderer.GetComponent<GroundEnvironmentObject>() is null)
                {
                    renderers.Add(renderer);
                }
            }
            if (renderers.Count > 0)
            {
                piece.AddComponent<EnvironmentObject>().renderers = renderers;
            }
        }
    }

    static Material Tint(string name, Color tint, float glow = 0f)
    {
        var material = new Material(name) { Color = tint };
        // At zero the colour is left unset, not set to black: the manager asks whether the look
        // has it at all, both to light windows and to tell a neutral look.
        if (glow > 0f)
        {
            material.SetColor(EnvironmentManager.WindowGlow, Grey(glow));
        }
        return material;
    }

    static Color Grey(float v) => new(v, v, v, 1f);

    static Light Sun(SceneObject root, string name, Quaternion rotation, Color color, float intensity)
    {
        var sun = new SceneObject(name, root.Transform);
        sun.Transform.Rotation = rotation;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        light.CastsShadows = true;
        // ApplyLights picks the sun by activating its scene object, so each one starts inactive.
        sun.SetActive(false);
        return light;
    }

    /// <summary>At night the runner carries a warm lamp at its head, so the roof ahead shows in the dark.</summary>
    static SceneObject NightEffects(SceneObject root, PlayerController? runner)
    {
        var effects = new SceneObject("Night Effects", root.Transform);
        var lamp = new SceneObject("Head Lamp", effects.Transform);
        var head = HeadTop(runner);
        // This gap becomes the lamp's lasting offset: the follower has no target yet and measures
        // it when it first finds the head.
        lamp.Transform.Position = (head?.Position ?? Vector3.Zero) + new Vector3(0f, 0.6f, 0.9f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.85f, 0.62f);
        light.Intensity = 2.6f;
        light.Range = 20f;
        // At 60 frames a second this closes about a fifth of the gap per frame (0.0167 / 0.08 =
        // 0.21).
        lamp.AddComponent<SmoothPositionFollow>().followDuration = 0.08f;
        effects.SetActive(false);
        return effects;
    }

    /// <summary>A storm: rain that turns with the view, lightning above the runner and flooded streets that wave.</summary>
    static SceneObject StormEffects(SceneObject root, Material sky, BuiltLevel level, PlayerController? runner)
    {
        var effects = new SceneObject("Storm Effects", root.Transform);

        var rain = new SceneObject("Rain", effects.Transform);
        // Holds only until the follower finds a live runner and overwrites the position each
        // frame.
        rain.Transform.Position = level.StartPosition;
        rain.AddComponent<FollowPlayerWithOffset>().offset = new Vector3(0f, 3f, 0f);
        if (runner?.cameraController?.Transform is { } view)
        {
            // Set before the follower's first run, which is the one time it measures its offset
            // from the view's angles.
            rain.AddComponent<SmoothRotationFollow>().target = view;
        }
        rain.AddComponent<RainCurtain>();

        var flash = new SceneObject("Lightning Light", rain.Transform);
        // Being a child of the rain, the light moves with the runner and swings with the view;
        // unturned, it hangs 31 above the runner (28 + 3) and 22 along z.
        flash.Transform.LocalPosition = new Vector3(0f, 28f, 22f);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 110f;
        light.Intensity = 1.8f;
        // LightningEffect sets both the enabled flag and the colour every frame, so only range and
        // intensity are chosen here.
        light.Enabled = false;
        var lightning = effects.AddComponent<LightningEffect>();
        lightning.skybox = sky;
        lightning.light = light;

        var bounds = level.Bounds;
        var water = new SceneObject("Flood Water", effects.Transform);
        // The waves overwrite the vertices' local heights, so the water's base level has to come
        // from this transform.
        water.Transform.Position = new Vector3(bounds.Center.X, 0.15f, bounds.Center.Z);
        water.Layer = Layers.IgnoreRaycast;
        var renderer = water.AddComponent<MeshRenderer>();
        // The margins carry the water past the level's bounds: a level 30 wide and 300 long gets a
        // plane of 120 by 460.
        renderer.Mesh = Primitives.Plane(bounds.Size.X + 90f, bounds.Size.Z + 160f, 40, "Flood Water");
        renderer.Material = new Material("Flood Water") { Color = new Color(0.20f, 0.27f, 0.33f), Emission = new Color(0.02f, 0.03f, 0.04f) };
        renderer.ShadowCasting = ShadowCasting.Off;
        // The y settings act along z. Dividing speed by scale gives the ripples' drift: about 2.9
        // units a second along x (0.35 / 0.12) and 4.2 along z (0.5 / 0.12).
        var waves = water.AddComponent<WaveMaker>();
        waves.magnitude = 0.5f;
        waves.xSpeed = 0.35f;
        waves.ySpeed = 0.5f;
        waves.xScale = 0.12f;
        waves.yScale = 0.12f;

        effects.SetActive(false);
        return effects;
    }

    /// <summary>
    /// Gives null if any link from runner to skin is missing, which NightEffects replaces with the
    /// origin.
    /// </summary>
    static Transform? HeadTop(PlayerController? runner) =>
        runner?.animationController?.animator?.SceneObject.GetComponent<SkinAttributes>()?.headTop;
}
