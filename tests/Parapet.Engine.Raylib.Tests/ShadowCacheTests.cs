using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The sun's static casters come from a cached map that is copied into each frame's map at the
/// box's offset: a run whose camera has moved on must show the same shadows as one that draws
/// every caster into the map each frame.
/// </summary>
public sealed class ShadowCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-shadow-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_running_level_with_cached_static_shadows_looks_as_when_every_caster_is_drawn_each_frame()
    {
        var cached = Shot("cached", cache: true);
        var drawn = Shot("drawn", cache: false);
        Assert.Equal(drawn.Length, cached.Length);

        int differing = 0, shades = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < drawn.Length; i++)
        {
            var a = cached[i];
            var b = drawn[i];
            int most = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            differing += most > 6 ? 1 : 0;
            if (seen.Add((b.R << 16) | (b.G << 8) | b.B))
            {
                shades++;
            }
        }
        Assert.True(shades > 200, $"only {shades} colours: the level was not drawn");
        // Depths copied from the cache may round differently in the last bit on a few edge texels.
        Assert.True(differing < drawn.Length / 1000, $"{differing} of {drawn.Length} pixels differ between the cached and the drawn shadows");
    }

    unsafe RlColor[] Shot(string name, bool cache)
    {
        string shot = Path.Combine(folder, name + ".png");
        var environment = new Dictionary<string, string> { [SceneRenderer.ShadowCacheVariable] = cache ? "on" : "off" };
        // By frame 700 the runner has run well along the first roofs, so the sun's box has moved
        // inside the cache since the cache was first drawn.
        var (exit, output) = VirtualDisplay.RunGame(
            ["--level", "1", "--autopilot", "--frames", "700", "--screenshot", shot, "--data-dir", Path.Combine(folder, name)],
            TimeSpan.FromSeconds(180), environment);
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var image = Rl.LoadImage(shot);
        try
        {
            var colors = Rl.LoadImageColors(image);
            try
            {
                return new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray();
            }
            finally
            {
                Rl.UnloadImageColors(colors);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
