using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.TestScenes;

/// <summary>
/// A second camera drawn into a texture: far out of the main view stand a red block on a layer of
/// its own and a blue block on the default layer; a camera that draws only the red block's layer
/// looks at both, and its picture fills the top half of the window as a UI image over a plain
/// green floor seen by the main camera.
/// </summary>
internal static class ViewsScene
{
    public const int ViewLayer = 30;
    public static readonly Vector3 Studio = new(0f, -500f, 0f);

    public static void Build(World world)
    {
        SceneKit.DaylightEnvironment();
        SceneKit.Camera(new Vector3(0f, 3f, -6f), new Vector3(0f, 0f, 6f), 60f);
        var floor = new Material("Floor") { Color = new Color(0.2f, 0.7f, 0.3f) };
        SceneKit.Piece("Floor", Primitives.Box(), floor, new Vector3(0f, -0.5f, 20f), new Vector3(40f, 1f, 60f));

        var red = SceneKit.Piece("Red", Primitives.Box(), new Material("Red") { Color = new Color(0.9f, 0.1f, 0.1f) }, Studio + new Vector3(-0.8f, 0.5f, 0f), new Vector3(0.6f), isStatic: false);
        red.SceneObject.Layer = ViewLayer;
        SceneKit.Piece("Blue", Primitives.Box(), new Material("Blue") { Color = new Color(0.1f, 0.2f, 0.9f) }, Studio + new Vector3(0.8f, 0f, 0f), Vector3.One, isStatic: false);

        var texture = new Texture(128, 64, "View");
        var eye = new SceneObject(world, "View Camera");
        eye.Transform.Position = Studio + new Vector3(0f, 0f, -4f);
        eye.Transform.LookAt(Studio);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.CullingMask = Layers.MaskOf(ViewLayer);
        camera.BackgroundColor = new Color(1f, 1f, 1f, 1f);
        camera.TargetTexture = texture;

        var canvas = UiKit.Canvas();
        var picture = UiKit.Panel("Picture", canvas.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, 960f), Color.White);
        picture.Sprite = new Sprite(texture);
    }
}
