/*
 * Puts many kinds of drawing into one view: shadows, transparency, glow, a point light, a tiled
 * texture, changing vertices, text in the world and an overlay. Build gets sky, sun, camera and
 * pieces from SceneKit and places them around a roof whose top lies at y 0. It ends with
 * BuildPanel, which lays the interface over the picture through UiKit. What moves afterwards is
 * driven by the Spin and Flag components added here.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.TestScenes;

/// <summary>
/// A rooftop in daylight: lit boxes casting shadows, a glass pane, round shapes, a warm lamp, a
/// spinning piece, fog towards the horizon and the sky behind.
/// </summary>
internal static class ShowcaseScene
{
    public static void Build(World world)
    {
        SceneKit.DaylightEnvironment();
        SceneKit.Camera(new Vector3(0f, 7f, -11f), new Vector3(0f, 1.5f, 10f), 62f);

        var box = Primitives.Box();
        var roof = new Material("Roof") { Color = new Color(0.62f, 0.60f, 0.58f) };
        var brick = new Material("Brick") { Color = new Color(0.78f, 0.42f, 0.30f) };
        var teal = new Material("Teal") { Color = new Color(0.20f, 0.62f, 0.62f) };
        var cream = new Material("Cream") { Color = new Color(0.93f, 0.88f, 0.74f) };
        var glass = new Material("Glass") { Color = new Color(0.55f, 0.80f, 0.95f, 0.35f), Transparent = true };
        var glow = new Material("Lamp") { Color = new Color(1f, 0.8f, 0.4f), Emission = new Color(0.9f, 0.6f, 0.2f) };

        // One unit thick and centred at -0.5, so its top is y 0; the pieces standing on it use
        // half their height as y.
        SceneKit.Piece("Roof", box, roof, new Vector3(0f, -0.5f, 30f), new Vector3(16f, 1f, 80f));
        // Neighbouring roofs fade into the fog.
        for (int i = 0; i < 8; i++)
        {
            // Roofs are 18 deep and 22 apart, which leaves gaps of 4. The last left one is centred
            // at z 164, beyond the fog's end distance of 140.
            float z = 10f + i * 22f;
            SceneKit.Piece($"Left roof {i}", box, i % 2 == 0 ? cream : brick, new Vector3(-22f, -3f - i % 3, z), new Vector3(18f, 6f, 18f));
            SceneKit.Piece($"Right roof {i}", box, i % 2 == 0 ? brick : teal, new Vector3(22f, -2f - i % 2, z + 8f), new Vector3(18f, 6f, 18f));
        }
        // The fixed seed gives the same crates on each run. Every crate draws x, z, height and
        // angle in that order, so an extra draw would shift all that follow.
        var rng = new Random(7);
        Material[] palette = [brick, teal, cream];
        for (int i = 0; i < 24; i++)
        {
            // Four columns at -5.1, -1.7, 1.7 and 5.1, each pushed right by less than 1, which
            // keeps the crates within the roof's half width of 8.
            float x = (i % 4 - 1.5f) * 3.4f + (float)rng.NextDouble();
            // Integer division gives six rows of four: crate 9 is in row 2 and starts from z 15.
            float z = 3f + i / 4 * 6f + (float)rng.NextDouble() * 2f;
            float h = 0.8f + (float)rng.NextDouble() * 2.4f;
            SceneKit.Piece($"Crate {i}", box, palette[i % 3], new Vector3(x, h * 0.5f, z), new Vector3(1.4f, h, 1.4f), rotation: Space.Euler(0f, rng.Next(0, 45), 0f));
        }
        SceneKit.Piece("Glass pane", Primitives.Box(), glass, new Vector3(1.2f, 1.6f, 4.5f), new Vector3(3.2f, 3.2f, 0.08f), rotation: Space.Euler(0f, -15f, 0f));
        SceneKit.Piece("Water tank", Primitives.Cylinder(0.5f, 1f, 32), cream, new Vector3(-4.5f, 1.25f, 8f), new Vector3(2.2f, 2.5f, 2.2f));
        SceneKit.Piece("Dome", Primitives.Sphere(0.5f, 32, 20), teal, new Vector3(4.2f, 0.9f, 7f), new Vector3(1.8f, 1.8f, 1.8f));
        SceneKit.Piece("Vent", Primitives.Capsule(0.5f, 2f), roof, new Vector3(-1.8f, 1f, 12f), new Vector3(0.9f, 1f, 0.9f));

        var spinner = SceneKit.Piece("Spinner", box, teal, new Vector3(2.6f, 1.4f, 2.2f), new Vector3(1.1f, 1.1f, 1.1f), isStatic: false);
        spinner.SceneObject.AddComponent<Spin>().DegreesPerSecond = 60f;
        // Sits exactly where the point light below is, so move the two together. With casting off,
        // the glowing ball leaves no shadow of its own.
        SceneKit.Piece("Lamp", Primitives.Sphere(), glow, new Vector3(-2.6f, 2.6f, 3.5f), new Vector3(0.35f, 0.35f, 0.35f), isStatic: false).ShadowCasting = ShadowCasting.Off;
        var lamp = new SceneObject("Lamp light").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.65f, 0.3f);
        lamp.Intensity = 1.6f;
        lamp.Range = 6f;
        lamp.Transform.Position = new Vector3(-2.6f, 2.6f, 3.5f);

        // Repeat is needed because the material scales the texture by 2, which runs past its edge;
        // point filtering keeps the squares sharp.
        var checker = new Texture(64, 64, "Checker") { Wrap = TextureWrap.Repeat, Filter = TextureFilter.Point };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Squares of 8 pixels alternate by the parity of column plus row: pixel (9, 3)
                // gives 1 + 0 and is dark, (9, 9) gives 1 + 1 and is light.
                checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.95f, 0.95f, 0.92f) : new Color(0.25f, 0.3f, 0.4f));
            }
        }
        var tiles = new Material("Tiles") { Texture = checker, TextureScale = new Vector2(2f, 2f) };
        SceneKit.Piece("Tiled crate", box, tiles, new Vector3(-3.6f, 0.8f, 2.8f), new Vector3(1.6f, 1.6f, 1.6f), rotation: Space.Euler(0f, 20f, 0f));

        // Four high and centred at 2, so it reaches from the roof to y 4; the flag hangs just
        // under its top.
        SceneKit.Piece("Pole", Primitives.Cylinder(0.05f, 1f, 12), roof, new Vector3(5.2f, 2f, 13f), new Vector3(1f, 4f, 1f));
        var flagMaterial = new Material("Flag") { Color = new Color(0.9f, 0.25f, 0.3f) };
        // Shifted by 0.9, half the flag's width, so its fixed edge meets the pole. The plane is
        // subdivided to give the ripple vertices to move, and is not static because they change.
        var flag = SceneKit.Piece("Flag", Primitives.Plane(1f, 1f, 12), flagMaterial, new Vector3(5.2f + 0.9f, 3.4f, 13f), new Vector3(1.8f, 1f, 1.1f),
            isStatic: false, rotation: Space.Euler(-90f, 0f, 0f));
        // Flag rewrites the mesh in place, so another piece using the same mesh would ripple as
        // well.
        flag.SceneObject.AddComponent<Flag>();

        var sign = new SceneObject("Sign").AddComponent<WorldText>();
        sign.Content = "<b>JUMP!</b>";
        sign.FontSize = 0.8f;
        sign.Color = new Color(1f, 0.92f, 0.3f);
        // Directly above the dome, whose top is at y 1.8.
        sign.Transform.Position = new Vector3(4.2f, 2.6f, 7f);

        BuildPanel();
    }

    /// <summary>A title panel with styled text and a half-filled radial gauge.</summary>
    static void BuildPanel()
    {
        var canvas = UiKit.Canvas();
        var top = new Vector2(0.5f, 1f);
        var panel = UiKit.Panel("Panel", canvas.Transform, top, new Vector2(0f, -70f), new Vector2(960f, 430f), new Color(0.08f, 0.11f, 0.2f, 0.72f));
        var p = panel.Transform;
        UiKit.Label("Title", p, top, new Vector2(0f, -30f), new Vector2(900f, 130f), "PARAPET", 110f).Bold = true;
        UiKit.Label("Subtitle", p, top, new Vector2(-90f, -170f), new Vector2(700f, 70f),
            "Level <color=#FFD54A>12</color> \u00b7 <b>Rooftops</b>", 56f, TextAlignment.Left);
        UiKit.Label("Hint", p, top, new Vector2(-90f, -250f), new Vector2(700f, 140f),
            "<i>Drag to steer,</i> reach the finish before the chaser does.", 40f, TextAlignment.TopLeft);
        var ring = UiKit.Ring();
        // The faint track and the gauge share sprite, anchor, offset and size, so the unfilled
        // half still shows as a dim ring; move both together.
        var track = UiKit.Element("Gauge track", p, new Vector2(1f, 0.5f), new Vector2(-50f, -35f), new Vector2(230f, 230f)).AddComponent<Image>();
        track.Sprite = ring;
        track.Color = new Color(1f, 1f, 1f, 0.18f);
        var gauge = UiKit.Element("Gauge", p, new Vector2(1f, 0.5f), new Vector2(-50f, -35f), new Vector2(230f, 230f)).AddComponent<Image>();
        gauge.Sprite = ring;
        gauge.Color = new Color(1f, 0.62f, 0.2f);
        gauge.FillMethod = FillMethod.Radial;
        gauge.FillOrigin = FillOrigin.Top;
        // The "50%" label is plain text and does not follow this value.
        gauge.FillAmount = 0.5f;
        UiKit.Label("Gauge value", p, new Vector2(1f, 0.5f), new Vector2(-50f, -35f), new Vector2(230f, 230f), "50%", 48f).Bold = true;
        // A child of the canvas, not the panel, so it is anchored to the bottom of the screen.
        UiKit.Label("Coins", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 90f), "<size=64><color=#FFD54A>\u2022</color></size> 1,250 coins", 56f);
    }
}
