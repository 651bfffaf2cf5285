using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Each faster drawing path must show what its plain form shows: the static casters read from a
/// cached map at the box's offset once the camera has moved on, under moving casters whose last
/// frame's rectangles are put back each frame (against every caster drawn each frame), the sun's
/// map read through a comparing sampler (against four depth tests in the shader), one-by-one draws
/// that keep the shader bound (against raylib's DrawMesh), and the lit shader's lean variants for
/// near and untextured pieces (against fog and texture on every piece), and the colour pass handed
/// to the GL in pieces (against the whole frame at once), and merged pieces drawn without their
/// sides turned away from the eye (against whole).
/// </summary>
public sealed class PlainDrawingPathTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-drawing-path-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(RenderSwitches.ShadowCacheVariable)]
    [InlineData(RenderSwitches.ShadowCompareVariable)]
    [InlineData(RenderSwitches.DirectDrawVariable)]
    [InlineData(RenderSwitches.LeanShadersVariable)]
    [InlineData(RenderSwitches.RasterHandOffVariable)]
    [InlineData(RenderSwitches.FacingCullVariable)]
    public void A_running_level_drawn_the_fast_way_looks_as_when_drawn_the_plain_way(string variable)
    {
        var fast = Shot("fast", variable, on: true);
        var plain = Shot("plain", variable, on: false);
        Assert.Equal(plain.Length, fast.Length);

        int differing = 0, shades = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < plain.Length; i++)
        {
            var a = fast[i];
            var b = plain[i];
            int most = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            differing += most > 6 ? 1 : 0;
            if (seen.Add((b.R << 16) | (b.G << 8) | b.B))
            {
                shades++;
            }
        }
        Assert.True(shades > 200, $"only {shades} colours: the level was not drawn");
        // Depths copied from the cache may round differently in the last bit on a few edge texels.
        Assert.True(differing < plain.Length / 1000, $"{differing} of {plain.Length} pixels differ between the fast and the plain path ({variable})");
    }

    unsafe RlColor[] Shot(string name, string variable, bool on)
    {
        string shot = Path.Combine(folder, name + ".png");
        var environment = new Dictionary<string, string> { [variable] = on ? "on" : "off" };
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
