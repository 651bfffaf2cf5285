/*
 * Fills a scene with a chosen number of boxes, so the drawing load can be scaled by one argument.
 * Build sets up light and camera through SceneKit, then walks Layout, which yields one position
 * and scale at a time, and finally lays a label with the count over the picture. The boxes share
 * one mesh and three materials.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.TestScenes;

/// <summary>A field of boxes on a ground plane, for the window test and the frame-time benchmark.</summary>
public static class BoxesScene
{
    public static void Build(World world, int count)
    {
        SceneKit.DaylightEnvironment();
        SceneKit.Camera(new Vector3(0f, 14f, -16f), new Vector3(0f, 0f, 24f), 60f);
        var box = Primitives.Box();
        var ground = new Material("Ground") { Color = new Color(0.55f, 0.56f, 0.58f) };
        Material[] palette =
        [
            new Material("Brick") { Color = new Color(0.80f, 0.44f, 0.30f) },
            new Material("Teal") { Color = new Color(0.22f, 0.62f, 0.64f) },
            new Material("Cream") { Color = new Color(0.92f, 0.87f, 0.72f) },
        ];
        SceneKit.Piece("Ground", Primitives.Plane(), ground, new Vector3(0f, 0f, 60f), new Vector3(80f, 1f, 160f));
        foreach (var (position, scale, index) in Layout(count))
        {
            SceneKit.Piece($"Box {index}", box, palette[index % palette.Length], position, scale);
        }
        var canvas = UiKit.Canvas();
        var top = new Vector2(0.5f, 1f);
        var panel = UiKit.Panel("Label panel", canvas.Transform, top, new Vector2(0f, -60f), new Vector2(900f, 160f), new Color(0.08f, 0.1f, 0.16f, 0.9f));
        UiKit.Label("Label", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(860f, 140f), $"<b>Parapet</b> \u00b7 {count} boxes", 72f);
    }

    /// <summary>The same deterministic layout every run: a grid with varied heights.</summary>
    public static IEnumerable<(Vector3 Position, Vector3 Scale, int Index)> Layout(int count)
    {
        // The fixed seed makes runs comparable. Each box draws height, width and depth in that
        // order, so an added or moved draw changes the boxes after it.
        var rng = new Random(12345);
        // Makes the grid about three times as deep as wide: 300 boxes give 10 columns and 30 rows.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count / 3f)));
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            float height = 0.5f + (float)rng.NextDouble() * 3f;
            var scale = new Vector3(1f + (float)rng.NextDouble(), height, 1f + (float)rng.NextDouble());
            // Half the height as y stands the box on the ground. Cells are 3 apart and boxes less
            // than 2 wide, so neighbours never touch.
            var position = new Vector3((column - columns * 0.5f) * 3f, height * 0.5f, 2f + row * 3f);
            yield return (position, scale, i);
        }
    }
}
