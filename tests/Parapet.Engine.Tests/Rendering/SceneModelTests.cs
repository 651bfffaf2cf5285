/*
 * Tests the scene side of rendering: which renderers and lights the registry and settings report,
 * and how meshes, materials and textures answer for their own state. Each test builds objects in a
 * world of its own, changes them through components, and reads the outcome back from
 * RenderRegistry.Current or RenderSettings.Current. The exact counts depend on starting with
 * nothing registered, which is why the world is a field, created for each test instance and
 * disposed with it.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public sealed class SceneModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world is in place before
    /// the test body asks for the current registry or settings.
    /// </summary>
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    [Fact]
    public void Renderers_are_registered_while_enabled_on_an_active_object()
    {
        var registry = RenderRegistry.Current;
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        var c = new SceneObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, registry.MovingRenderers.Count);
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        // Two different ways of switching off, an inactive object and a disabled component, both
        // take the renderer out of the list, leaving c.
        Assert.Same(c, Assert.Single(registry.MovingRenderers));
        a.SceneObject.SetActive(true);
        c.SceneObject.Destroy();
        // The step comes between Destroy and the check, so the test only requires the destroyed
        // renderer to be gone after a frame. By then a is back and b is still disabled.
        world.Step(1f / 60f);
        Assert.Same(a, Assert.Single(registry.MovingRenderers));
    }

    [Fact]
    public void Changes_to_static_renderers_bump_the_static_version()
    {
        // StaticVersion is compared for inequality only, so a change may raise it by more than
        // one. A moving renderer must leave it alone, while a static one must change it when its
        // material changes or it leaves the scene.
        var registry = RenderRegistry.Current;
        var r = new SceneObject("piece").AddComponent<MeshRenderer>();
        int v0 = registry.StaticVersion;
        r.Mesh = Primitives.Box();
        Assert.Equal(v0, registry.StaticVersion); // not static yet
        r.IsStatic = true;
        int v1 = registry.StaticVersion;
        Assert.NotEqual(v0, v1);
        // Becoming static moves the renderer between lists; it is not held in both.
        Assert.Equal((1, 0), (registry.StaticRenderers.Count, registry.MovingRenderers.Count));
        r.Material = new Material("roof");
        Assert.NotEqual(v1, registry.StaticVersion);
        int v2 = registry.StaticVersion;
        r.SceneObject.SetActive(false);
        Assert.NotEqual(v2, registry.StaticVersion);
        Assert.Equal(0, registry.RendererCount);
        // Switched while off, it comes back in the list it now belongs to.
        r.IsStatic = false;
        r.SceneObject.SetActive(true);
        Assert.Equal((0, 1), (registry.StaticRenderers.Count, registry.MovingRenderers.Count));
        r.IsStatic = true;
        Assert.Equal((1, 0), (registry.StaticRenderers.Count, registry.MovingRenderers.Count));
    }

    /// <summary>
    /// Distances arrive squared while FarDistance is plain, so the limit of 10 is met at 100: 81
    /// and 100 keep the near mesh and 121 takes the coarse one.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, false)] // no stand-in: always the mesh
    [InlineData(true, 9f * 9f, false)]
    [InlineData(true, 10f * 10f, false)] // at the distance itself, still the mesh
    [InlineData(true, 11f * 11f, true)]
    public void The_far_mesh_stands_in_beyond_its_distance(bool withFar, float distanceSquared, bool far)
    {
        var r = new SceneObject("coin").AddComponent<MeshRenderer>();
        var near = Primitives.Cylinder(segments: 20);
        var coarse = Primitives.Cylinder(segments: 10);
        r.Mesh = near;
        if (withFar)
        {
            r.FarMesh = coarse;
            r.FarDistance = 10f;
        }
        Assert.Same(far ? coarse : near, r.MeshSeenFrom(distanceSquared));
    }

    [Fact]
    public void Setting_the_first_material_keeps_the_others()
    {
        var r = new SceneObject("skin").AddComponent<MeshRenderer>();
        var body = new Material("body");
        var head = new Material("head");
        r.SetMaterials(body, head);
        var other = new Material("other");
        r.Material = other;
        // Setting Material replaces slot 0 and keeps the slots after it, whereas setting null
        // below empties the whole list.
        Assert.Equal([other, head], r.Materials);
        r.Material = null;
        Assert.Empty(r.Materials);
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var r = new SceneObject("box").AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(2, 2, 2);
        r.Transform.Position = new Vector3(10, 0, 0);
        r.Transform.Rotation = Space.Euler(0, 45, 0);
        var b = r.WorldBounds;
        // A cube of side 2 turned 45 degrees about Y reaches cos 45 + sin 45 = 1.414 along X, so
        // the bounds run from about 8.586 to 11.414. Its height is untouched by the turn.
        float half = MathF.Sqrt(2f);
        Assert.Equal(10f - half, b.Min.X, 3);
        Assert.Equal(10f + half, b.Max.X, 3);
        Assert.Equal(1f, b.Max.Y, 3);
    }

    [Fact]
    public void Named_colours_are_per_material_and_copies_are_independent()
    {
        var sky = SkyMaterial.Create("Sky", Color.Blue, Color.White, Color.Gray);
        var copy = new Material(sky);
        copy.SetColor(SkyMaterial.Tint, Color.Red);
        Assert.Equal(Color.White, sky.GetColor(SkyMaterial.Tint));
        Assert.Equal(Color.Red, copy.GetColor(SkyMaterial.Tint));
        // A name that was not set reads as white instead of failing.
        Assert.Equal(Color.White, new Material().GetColor("NeverSet"));
        // Color and the entry named by ColorProperty are the same value, so writing by name shows
        // up in the property.
        copy.SetColor(Material.ColorProperty, Color.Green);
        Assert.Equal(Color.Green, copy.Color);
        Assert.Equal(Color.Blue, sky.GetColor(SkyMaterial.Zenith));
    }

    [Fact]
    public void The_sun_is_the_chosen_light_while_it_is_on_else_the_brightest_directional_light()
    {
        var settings = RenderSettings.Current;
        var registry = RenderRegistry.Current;
        var dim = new SceneObject("dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var bright = new SceneObject("bright").AddComponent<Light>();
        bright.Intensity = 2f;
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        // The point light is the strongest of the three, so picking by intensity alone would
        // choose it. It stays on to the end, where the answer must still be null.
        lamp.Type = LightType.Point;
        lamp.Intensity = 10f;
        Assert.Same(bright, settings.FindSun(registry));
        settings.Sun = dim;
        Assert.Same(dim, settings.FindSun(registry));
        dim.SceneObject.SetActive(false);
        // The chosen sun stays assigned while its object is off; the search passes over it and
        // falls back to the brightest directional light.
        Assert.Same(bright, settings.FindSun(registry));
        bright.Enabled = false;
        Assert.Null(settings.FindSun(registry));
    }

    [Fact]
    public void Bad_texture_sizes_and_fog_ranges_fall_back_to_usable_values()
    {
        using var log = new LogCapture();
        var t = new Texture(0, 100_000, "broken");
        // The height of 100,000 also becomes 1, so an oversized dimension is not clamped to some
        // maximum. The error names the texture.
        Assert.Equal((1, 1), (t.Width, t.Height));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
        var s = RenderSettings.Current;
        s.FogStart = 50f;
        s.FogEnd = 10f;
        // FogEnd was set below FogStart, yet it must read back above it, which keeps the range
        // from being empty or reversed.
        Assert.True(s.FogEnd > s.FogStart);
    }
}
