/*
 * Supplies one reproducible scene to both the bare raylib loop and the engine. Layout computes the
 * ground and box matrices; BareRaylibLoop draws them directly, while Build turns them into scene
 * objects after Environment has set sky, fog and sun. The camera, sun rotation and materials are
 * shared static fields, so both sides read the same values. BuildCoins and BuildHud add moving
 * discs and interface elements to a world as further load.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.Bench.FrameTime;

/// <summary>The benchmark's scene: boxes on a ground plane, a sun with shadows, fog and a sky.</summary>
internal static class BenchScene
{
    /// <summary>
    /// The order matters: box i takes entry i modulo the length, here and in the bare loop, so
    /// boxes 0, 3 and 6 are all brick.
    /// </summary>
    public static readonly Material[] Palette =
    [
        new Material("Brick") { Color = new Color(0.80f, 0.44f, 0.30f) },
        new Material("Teal") { Color = new Color(0.22f, 0.62f, 0.64f) },
        new Material("Cream") { Color = new Color(0.92f, 0.87f, 0.72f) },
    ];

    public static readonly Material Ground = new("Ground") { Color = new Color(0.55f, 0.56f, 0.58f) };

    public static readonly Vector3 CameraPosition = new(0f, 14f, -16f);

    /// <summary>
    /// From the camera position the sight line drops 14 units over 40 of depth, about 19 degrees
    /// below the horizon.
    /// </summary>
    public static readonly Vector3 CameraTarget = new(0f, 0f, 24f);

    public static readonly Quaternion SunRotation = Space.Euler(48f, -35f, 0f);

    /// <summary>World matrices of the ground and the boxes, in a fixed layout.</summary>
    public static (Matrix4x4 Ground, Matrix4x4[] Boxes) Layout(int count)
    {
        // The fixed seed makes each call return the same boxes for a given count. Each box draws
        // three numbers in the order height, width, depth; adding or reordering draws changes the
        // whole layout.
        var rng = new Random(12345);
        // Makes the grid about three times as deep as it is wide: 300 boxes give 10 columns and 30
        // rows. The lower bound of 1 covers a count of 0, which yields an empty array.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count / 3f)));
        var boxes = new Matrix4x4[count];
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            float height = 0.5f + (float)rng.NextDouble() * 3f;
            var scale = new Vector3(1f + (float)rng.NextDouble(), height, 1f + (float)rng.NextDouble());
            // Half the height as y rests a centred unit box on the ground. Cells are 3 apart and
            // boxes less than 2 wide, so neighbours keep a gap of more than 1.
            var position = new Vector3((column - columns * 0.5f) * 3f, height * 0.5f, 2f + row * 3f);
            // Scale comes first because System.Numerics applies the left matrix first; the other
            // way round, the position would be scaled too.
            boxes[i] = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);
        }
        var ground = Matrix4x4.CreateScale(120f, 1f, 240f) * Matrix4x4.CreateTranslation(0f, 0f, 90f);
        return (ground, boxes);
    }

    /// <summary>
    /// BareRaylibLoop repeats the sky colours, fog colour and fog range by value, so a change here
    /// has to be made there as well.
    /// </summary>
    public static void Environment(World world, bool shadows)
    {
        var settings = RenderSettings.For(world);
        settings.Skybox = SkyMaterial.Create("Sky", new Color(0.28f, 0.52f, 0.86f), new Color(0.80f, 0.88f, 0.96f), new Color(0.42f, 0.44f, 0.48f));
        settings.FogColor = new Color(0.80f, 0.88f, 0.96f);
        settings.FogStart = 30f;
        settings.FogEnd = 140f;
        var sun = new SceneObject(world, "Sun").AddComponent<Light>();
        sun.Transform.Rotation = SunRotation;
        sun.CastsShadows = shadows;
        settings.Sun = sun;
    }

    /// <summary>Builds the scene as engine objects: static boxes the renderer merges.</summary>
    public static void Build(World world, int count, bool shadows)
    {
        Environment(world, shadows);
        var camera = new SceneObject(world, "Camera").AddComponent<Camera>();
        // Equals the far plane that the bare loop passes to its projection.
        camera.FarClip = 400f;
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        var (ground, boxes) = Layout(count);
        Add(world, "Ground", Primitives.Plane(), Ground, ground);
        // One mesh instance serves all boxes; only material and transform differ between them.
        var box = Primitives.Box();
        for (int i = 0; i < boxes.Length; i++)
        {
            Add(world, $"Box {i}", box, Palette[i % Palette.Length], boxes[i]);
        }
    }

    /// <summary>
    /// A level's worth of coins: moving discs sharing one mesh and one material, in two rows
    /// along the view, so the renderer draws them (and their shadows) instanced.
    /// </summary>
    public static void BuildCoins(World world, int count)
    {
        var cylinder = Primitives.Cylinder(0.5f, 1f, 20, "Coin");
        var gold = new Material("Gold") { Color = new Color(1f, 0.78f, 0.12f), Emission = new Color(0.45f, 0.32f, 0f) };
        for (int i = 0; i < count; i++)
        {
            var renderer = new SceneObject(world, $"Coin {i}").AddComponent<MeshRenderer>();
            renderer.Mesh = cylinder;
            renderer.Material = gold;
            renderer.Transform.LocalScale = new Vector3(0.8f, 0.09f, 0.8f);
            // Integer division pairs the coins: 0 and 1 stand at z = 2, 2 and 3 at z = 4.5, one on
            // each side of the centre.
            renderer.Transform.Position = new Vector3(i % 2 == 0 ? -2f : 2f, 4.5f, 2f + i / 2 * 2.5f);
            // The quarter turn about x stands the flat disc on its edge, and the 20 degrees per
            // coin keep neighbours from facing the same way.
            renderer.Transform.Rotation = Space.Euler(90f, i * 20f, 0f);
            renderer.SceneObject.AddComponent<CoinSpin>();
        }
    }

    /// <summary>A HUD of about sixty elements: rows of labels with rich text, icons, bars and a radial gauge.</summary>
    public static void BuildHud(World world)
    {
        var canvas = new SceneObject(world, "Canvas").AddComponent<Canvas>();
        for (int row = 0; row < 15; row++)
        {
            // Rows are 100 high and 110 apart, leaving gaps of 10; the last one is offset by -80 -
            // 14 * 110 = -1620.
            var line = Element(world, $"Row {row}", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f - row * 110f), new Vector2(1000f, 100f));
            line.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
            var icon = Element(world, "Icon", line.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f)).AddComponent<Image>();
            icon.Color = new Color(1f, 0.8f, 0.2f);
            var label = Element(world, "Label", line.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 90f)).AddComponent<Text>();
            label.Content = $"Level <b>{row + 1}</b> <color=#FFD54A>{(row + 1) * 125} coins</color>";
            label.FontSize = 44f;
            var gauge = Element(world, "Gauge", line.Transform, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(80f, 80f)).AddComponent<Image>();
            gauge.FillMethod = row % 2 == 0 ? FillMethod.Radial : FillMethod.Horizontal;
            // Runs from 1/16 to 15/16, so no gauge is empty or full and each one exercises partial
            // filling.
            gauge.FillAmount = (row + 1) / 16f;
        }
    }

    static SceneObject Element(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(world, name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    static void Add(World world, string name, Mesh mesh, Material material, Matrix4x4 matrix)
    {
        // The result is not checked because Layout builds its matrices from scale and translation
        // alone, which always decompose. The object has no parent, so the local scale equals the
        // world scale.
        Matrix4x4.Decompose(matrix, out var scale, out var rotation, out var translation);
        var renderer = new SceneObject(world, name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = true;
        renderer.Transform.LocalScale = scale;
        renderer.Transform.Rotation = rotation;
        renderer.Transform.Position = translation;
    }
}

/// <summary>Turns a coin a little every frame, so its transform changes as a level's coins do.</summary>
internal sealed class CoinSpin : Component, IFrameUpdate
{
    /// <summary>
    /// A rate of 90 degrees per second, whatever the frame rate: 1.5 degrees in a frame of 1/60 s.
    /// </summary>
    public void OnFrame() => Transform.Rotate(new Vector3(0f, 90f * Time.DeltaTime, 0f));
}
