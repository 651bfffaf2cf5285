/*
 * Starts the real game executable through VirtualDisplay.RunGame, lets it draw a fixed number of
 * frames and save a screenshot, then loads that picture back and judges it by counting pixels. The
 * exit code is checked before the picture, so a failed or timed-out run shows the process output
 * rather than a load error. Raylib's image and its colour array live in unmanaged memory, and
 * nested finally blocks release them even when an assertion throws. xUnit builds a new instance
 * for each test, so no two runs share a folder.
 */
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Opens the real window (on a virtual display when needed), draws a few hundred boxes and a
/// text through the executable's own --screenshot, and checks the picture.
/// </summary>
public sealed unsafe class WindowTests : IDisposable
{
    /// <summary>
    /// This only names the folder and does not create it. The scene tests also pass it as the data
    /// directory, so what a run writes there goes away with Dispose.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a skipped or refused run may not have
        // created one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_scene_of_boxes_and_a_text_is_drawn_and_captured()
    {
        // The test never creates the "nested" folder, so it passes only if the executable makes
        // the missing parents of the screenshot path itself.
        string shot = Path.Combine(folder, "nested", "boxes.png");
        var (exit, output) = VirtualDisplay.RunGame(
            ["--test-scene", "boxes", "--test-boxes", "300", "--frames", "20", "--screenshot", shot, "--data-dir", folder],
            TimeSpan.FromSeconds(90));
        // On a timeout RunGame returns -1 with "timed out", which this message then shows.
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(shot), output);

        var image = Rl.LoadImage(shot);
        try
        {
            // No size is passed on the command line, so this is the size the executable picks for
            // itself. The fixed label coordinates further down depend on it.
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colors = Rl.LoadImageColors(image);
            try
            {
                // The span reads the native array in place, so it must not be used after
                // UnloadImageColors.
                var pixels = new ReadOnlySpan<RlColor>(colors, image.Width * image.Height);
                var counts = new Dictionary<int, int>();
                foreach (var c in pixels)
                {
                    // Red, green and blue are packed into one number and alpha is ignored: (1, 2,
                    // 3) becomes 65536 + 512 + 3 = 66051.
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
                int most = counts.Values.Max();
                Assert.True(counts.Count > 200, $"only {counts.Count} colours: the picture is blank or flat");
                // Of the 518400 pixels, a single colour may cover fewer than 311040. This catches
                // a mostly empty picture that still has enough stray shades to pass the colour
                // count.
                Assert.True(most < pixels.Length * 0.6, $"one colour covers {most * 100 / pixels.Length}% of the picture");

                // The label sits on a dark panel at the top: its letters are the bright pixels there.
                int bright = 0, dark = 0, area = 0;
                // The region is 420 by 60 pixels, 25200 in all, so more than 12600 must be dark
                // and between 504 and 12600 bright.
                for (int y = 40; y < 100; y++)
                {
                    for (int x = 60; x < 480; x++)
                    {
                        var c = pixels[y * image.Width + x];
                        // An integer brightness from 0 to 255 that weighs green most: white gives
                        // 255, and pure red gives 765 / 10 = 76, which counts as neither bright
                        // nor dark.
                        int luma = (c.R * 3 + c.G * 6 + c.B) / 10;
                        bright += luma > 200 ? 1 : 0;
                        dark += luma < 60 ? 1 : 0;
                        area++;
                    }
                }
                Assert.True(dark > area / 2, $"the label panel is missing ({dark} of {area} pixels dark)");
                Assert.InRange(bright, area / 50, area / 2);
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

    [WindowFact]
    public void Moving_copies_drawn_instanced_keep_their_colour_with_shadows_on()
    {
        // Sixteen gold coins share one mesh and material (an instanced run, also in the shadow
        // pass); a red drum of the same mesh is drawn on its own after them.
        string shot = Path.Combine(folder, "coins.png");
        var (exit, output) = VirtualDisplay.RunGame(
            ["--test-scene", "coins", "--frames", "20", "--screenshot", shot, "--data-dir", folder],
            TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}: {output}");

        var image = Rl.LoadImage(shot);
        try
        {
            var colors = Rl.LoadImageColors(image);
            try
            {
                int gold = 0, red = 0;
                foreach (var c in new ReadOnlySpan<RlColor>(colors, image.Width * image.Height))
                {
                    // The gap between red and blue keeps pale or greyish pixels out: with blue at
                    // 80, red must be above 200. Gold needs green above 110 and red needs it below
                    // 70, so no pixel counts as both.
                    gold += c.R > 170 && c.G > 110 && c.B < 90 && c.R - c.B > 120 ? 1 : 0;
                    red += c.R > 110 && c.G < 70 && c.B < 70 ? 1 : 0;
                }
                int pixels = image.Width * image.Height;
                // In a 540 by 960 picture this asks for more than 10368 gold pixels, and the next
                // line for more than 2592 red ones.
                Assert.True(gold > pixels / 50, $"only {gold} gold pixels: the instanced coins are not drawn in colour");
                Assert.True(red > pixels / 200, $"only {red} red pixels: the drum sharing the coins' mesh is not drawn in colour");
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

    [WindowFact]
    public void A_second_camera_draws_only_its_layers_into_a_texture_the_ui_shows_upright()
    {
        string shot = Path.Combine(folder, "views.png");
        var (exit, output) = VirtualDisplay.RunGame(
            ["--test-scene", "views", "--frames", "10", "--screenshot", shot, "--data-dir", folder],
            TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}: {output}");

        var image = Rl.LoadImage(shot);
        try
        {
            var colors = Rl.LoadImageColors(image);
            try
            {
                // The pixels are copied to an array because the local function Count captures
                // them, and a span cannot be captured.
                var pixels = new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray();
                int w = image.Width, h = image.Height;
                // The right and bottom edges are excluded, so w and h can be passed as they are
                // and neighbouring regions share no pixels.
                int Count(int x0, int y0, int x1, int y1, Func<RlColor, bool> test)
                {
                    int n = 0;
                    for (int y = y0; y < y1; y++)
                    {
                        for (int x = x0; x < x1; x++)
                        {
                            n += test(pixels[y * w + x]) ? 1 : 0;
                        }
                    }
                    return n;
                }
                static bool Red(RlColor c) => c.R > 150 && c.G < 90 && c.B < 90;
                static bool Blue(RlColor c) => c.B > 150 && c.R < 90 && c.G < 120;
                static bool Green(RlColor c) => c.G > 120 && c.R < 120 && c.B < 140;

                // The picture (top half): the red block up and to the left, the blue one left out.
                Assert.True(Count(0, 0, w / 2, h / 4, Red) > 500, "the red block is not in the picture's upper left");
                // A picture mirrored left to right would put the red block here, while one shown
                // upside down would fail the upper-left check before it.
                Assert.Equal(0, Count(w / 2, 0, w, h / 2, Red));
                // The whole window is searched, so the main camera must not show the blue block
                // either.
                Assert.Equal(0, Count(0, 0, w, h, Blue));
                // The main camera still fills the rest of the window.
                Assert.True(Count(0, h * 3 / 4, w, h, Green) > w * h / 8, "the main view is missing below the picture");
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

    /// <summary>
    /// The test still needs a display or xvfb-run, since RunGame starts the process through one of
    /// them even when no window is expected.
    /// </summary>
    [WindowFact]
    public void A_screenshot_without_frames_is_refused_before_any_window_opens()
    {
        var (exit, output) = VirtualDisplay.RunGame(["--screenshot", Path.Combine(folder, "x.png")], TimeSpan.FromSeconds(30));
        // RunGame reports a timeout as -1, so 2 can only come from a process that ended by itself.
        Assert.Equal(2, exit);
        Assert.Contains("--frames", output);
        Assert.False(File.Exists(Path.Combine(folder, "x.png")));
    }
}
