/*
 * Builds a tiny level for a given number of completed levels and checks the surroundings it gets:
 * sky, sun, materials, effects and the overlay camera. BuildWith writes the count into the save
 * data, parses the level text, builds the scene and steps once; the tests then compare the
 * environment manager, the render settings and the level's renderers. Save data and managers are
 * static, so they are reset before and after each test, and the store is kept in memory.
 */
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Presentation;

public sealed class EnvironmentTests : IDisposable
{
    const string Level = """
        {
          "name": "Theme fixture",
          "start": { "position": [0, 10, 0], "yaw": 0 },
          "route": [[0, 10, 0], [0, 10, 20]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 10], "size": [12, 10, 30], "props": [] },
            { "kind": "coin", "position": [0, 11, 4] },
            { "kind": "finish", "position": [0, 10, 22] }
          ]
        }
        """;

    readonly World world = new() { RethrowHookExceptions = true };

    public EnvironmentTests()
    {
        world.Store = KeyValueStore.InMemory();
        GameStatics.Reset();
    }

    public void Dispose()
    {
        // The statics outlive the world, so they are cleared here lest the next test find this
        // one's managers.
        GameStatics.Reset();
        world.Dispose();
    }

    /// <summary>
    /// The index is the won levels divided by five, rounded down, then wrapped by the number of
    /// themes: 12 of 4 gives 2, and 15 of 3 gives 3, which wraps to 0. A negative count gives 0,
    /// and so does a list of one theme.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 0)]
    [InlineData(5, 4, 1)]
    [InlineData(12, 4, 2)]
    [InlineData(10, 3, 2)]
    [InlineData(15, 3, 0)]
    [InlineData(-3, 4, 0)]
    [InlineData(7, 1, 0)]
    public void The_theme_moves_on_every_five_won_levels_and_cycles_through_the_list(int won, int themes, int expected) =>
        Assert.Equal(expected, EnvironmentManager.ThemeIndexFor(won, themes));

    BuiltLevel BuildWith(int levelsCompleted)
    {
        // Must be set before the build, because the theme is chosen from this count.
        SaveDataManager.SaveData.levelsCompleted = levelsCompleted;
        var data = LevelReader.Parse(Level, "theme.json")!;
        BuiltLevel level;
        using (new LogCapture())
        {
            using (world.Construct())
            {
                level = LevelScene.Build(world, data, "theme.json");
            }
        }
        // One frame lets the components' hooks run before a test looks at the result.
        world.Step(1f / 60f);
        return level;
    }

    /// <summary>
    /// Leaves out the ground, which takes a material from the theme and would upset checks on the
    /// building pieces.
    /// </summary>
    static List<MeshRenderer> Pieces(BuiltLevel level) =>
        level.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GetComponent<GroundEnvironmentObject>() is null).ToList();

    [Fact]
    public void A_day_level_keeps_its_own_sky_sun_and_materials()
    {
        // Four is the last count that still gives the first theme: 4 / 5 rounds down to 0.
        var level = BuildWith(4);
        var manager = EnvironmentManager.Instance!;
        var settings = RenderSettings.For(world);

        Assert.Equal(Theme.Day, EnvironmentManager.theme);
        Assert.Same(manager.skyboxDay, settings.Skybox);
        Assert.Same(manager.lightDay, settings.Sun);
        Assert.True(manager.lightDay!.SceneObject.ActiveSelf);
        Assert.False(manager.lightNight!.SceneObject.ActiveSelf);
        Assert.False(manager.effectsNight!.ActiveSelf);
        Assert.False(manager.effectsRain!.ActiveSelf);
        Assert.Contains(Pieces(level), r => ReferenceEquals(r.Material, level.Palette.Roof));
        // Themed copies carry a bracketed suffix in their names, so a name without a bracket means
        // the palette's own material is in use.
        Assert.All(Pieces(level), r => Assert.DoesNotContain("(", r.Material!.Name));
    }

    [Fact]
    public void A_night_level_darkens_the_buildings_lights_the_windows_and_switches_the_night_effects_on()
    {
        // 10 / 5 = 2, the index of the night theme.
        var level = BuildWith(10);
        var manager = EnvironmentManager.Instance!;
        var settings = RenderSettings.For(world);

        Assert.Equal(Theme.Night, EnvironmentManager.theme);
        Assert.Same(manager.skyboxNight, settings.Skybox);
        Assert.Same(manager.reflectionNight, settings.CustomReflection);
        Assert.Same(manager.lightNight, settings.Sun);
        Assert.True(manager.lightNight!.SceneObject.ActiveSelf);
        Assert.False(manager.lightDay!.SceneObject.ActiveSelf);
        Assert.True(manager.effectsNight!.ActiveSelf);
        Assert.False(manager.effectsRain!.ActiveSelf);
        Assert.Equal(manager.atmospheres[(int)Theme.Night].Fog, settings.FogColor);

        var pieces = Pieces(level);
        Assert.DoesNotContain(pieces, r => ReferenceEquals(r.Material, level.Palette.Roof));
        // Matched by prefix, because the themed copy keeps the original name and adds a suffix.
        // The blue channel then shows that its colour was darkened.
        var roof = pieces.First(r => r.Material!.Name.StartsWith(level.Palette.Roof.Name, StringComparison.Ordinal)).Material!;
        Assert.True(roof.Color.B < level.Palette.Roof.Color.B, "night buildings take the night tint");
        // Every roof piece shares one themed copy, so they still merge into one draw.
        Assert.All(pieces.Where(r => r.Material!.Name == roof.Name), r => Assert.Same(roof, r.Material));
        // The space and bracket in the prefix pick the themed copy only, not the palette's plain
        // window material.
        var windows = pieces.FirstOrDefault(r => r.Material!.Name.StartsWith(level.Palette.Windows.Name + " (", StringComparison.Ordinal))?.Material;
        Assert.NotNull(windows);
        Assert.True(windows!.Emission.R > level.Palette.Windows.Emission.R + 0.3f, "windows glow at night");
        // The ground takes the theme's ground material.
        var street = level.Root.GetComponentsInChildren<GroundEnvironmentObject>().Single().GetComponent<MeshRenderer>()!;
        Assert.Same(manager.groundNormal, street.Material);
    }

    [Fact]
    public void A_level_draws_its_runner_over_the_scene_through_an_overlay_on_the_runners_camera()
    {
        BuildWith(0);
        var main = CameraController.Instance!.cam!;
        // The overlay camera is found through the copier that sits beside it below the main
        // camera.
        var overlay = main.SceneObject.GetComponentInChildren<CopyCameraValues>()!.GetComponent<Camera>()!;
        Assert.True(overlay.Overlay);
        // It draws the player layer and nothing else, and it must not be taken for the main
        // camera.
        Assert.Equal(Layers.MaskOf(Layers.Player), overlay.CullingMask);
        Assert.Same(main, Camera.FindMain(RenderRegistry.For(world)));
        Assert.Equal(main.FieldOfView, overlay.FieldOfView);
    }

    [Fact]
    public void A_storm_level_flashes_its_sky_and_waves_its_flood_water()
    {
        // 15 / 5 = 3, the index of the storm theme.
        BuildWith(15);
        var manager = EnvironmentManager.Instance!;

        Assert.Equal(Theme.Storm, EnvironmentManager.theme);
        Assert.Same(manager.skyboxCloudy, RenderSettings.For(world).Skybox);
        Assert.True(manager.effectsRain!.ActiveSelf);
        var lightning = manager.effectsRain.GetComponentInChildren<LightningEffect>()!;
        // The lightning must tint the very material the scene renders as its sky; a flash on a
        // copy would not be seen.
        Assert.Same(manager.skyboxCloudy, lightning.skybox);
        Assert.NotNull(manager.effectsRain.GetComponentInChildren<WaveMaker>()!.Mesh);
        lightning.Strike();
        world.Step(1f / 60f);
        // One frame after the strike the red tint is still well above the 0.54 it rests at.
        Assert.True(manager.skyboxCloudy!.GetColor(SkyMaterial.Tint).R > 0.8f);
    }

    [Fact]
    public void Marked_pieces_without_renderers_or_materials_take_only_what_they_can()
    {
        BuildWith(10);
        // An object with no renderer must get through the theming without an exception, which the
        // world would rethrow, and its list stays empty.
        var empty = new SceneObject("Empty").AddComponent<EnvironmentObject>();
        var bare = new SceneObject("Bare").AddComponent<MeshRenderer>();
        bare.SceneObject.AddComponent<EnvironmentObject>().renderers = [bare];
        world.Step(1f / 60f);

        Assert.Empty(empty.renderers);
        // With no material of its own to tint, the renderer gets the shared environment material.
        Assert.Same(EnvironmentManager.cachedEnvironmentMaterial, bare.Material);
    }
}
