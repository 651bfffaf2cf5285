using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Paints the shop's skin icons from the skins' own models: far out of the level's view, each
/// model stands on its own layer before a camera that draws only that layer into the skin's icon
/// texture. Once the renderer has drawn them, the studio takes itself down; the icons stay for the
/// rest of the app run. Without a window nothing draws, so no studio is built.
/// </summary>
public sealed class SkinIconStudio : Component, IFrameUpdate
{
    /// <summary>The layer the studio's models stand on, drawn by no camera but the studio's.</summary>
    public const int IconLayer = 30;

    public static readonly Vector3 StudioOrigin = new(0f, -2000f, 0f);
    public const float Spacing = 20f;
    public static readonly Vector3 CameraOffset = new(0.8f, 1.5f, 2.5f);
    public static readonly Vector3 LookAtOffset = new(0f, 1.3f, 0f);
    public const float FieldOfView = 40f;
    public const float FillRange = 8f;
    public const float FillIntensity = 1.1f;

    /// <summary>Frames the models stand before the cameras start, so the first picture shows them posed.</summary>
    const int PoseFrames = 2;

    readonly List<(Camera Camera, Texture Texture, int Version)> shots = [];
    int frames;

    /// <summary>Builds a studio for the skins whose icons have not been painted yet; null when there is nothing to do.</summary>
    public static SkinIconStudio? EnsureIcons(World world, IReadOnlyList<Skin> skins)
    {
        if (!Screen.HasWindow)
        {
            return null;
        }
        SkinIconStudio? studio = null;
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            if (skin.icon?.Texture is not { Version: 0 } texture || skin.character is null)
            {
                continue;
            }
            if (studio is null)
            {
                var host = new SceneObject(world, "Skin Icon Studio");
                host.Transform.Position = StudioOrigin;
                studio = host.AddComponent<SkinIconStudio>();
            }
            studio.AddShot(skin.character, texture, StudioOrigin + new Vector3(i * Spacing, 0f, 0f));
        }
        return studio;
    }

    void AddShot(Template character, Texture texture, Vector3 spot)
    {
        var model = World.Instantiate(character, spot, Quaternion.Identity, Transform);
        SetLayer(model.Transform, IconLayer);
        var cameraObject = new SceneObject(World, texture.Name + " Camera", Transform);
        cameraObject.Transform.Position = spot + CameraOffset;
        cameraObject.Transform.LookAt(spot + LookAtOffset);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.CullingMask = Layers.MaskOf(IconLayer);
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = texture;
        camera.Enabled = false;
        // A fill light beside the lens, so the face is lit whatever the level's sun does.
        var fill = cameraObject.AddComponent<Light>();
        fill.Type = LightType.Point;
        fill.Range = FillRange;
        fill.Intensity = FillIntensity;
        fill.CastsShadows = false;
        shots.Add((camera, texture, texture.Version));
    }

    public void OnFrame()
    {
        frames++;
        bool done = true;
        foreach (var (camera, texture, version) in shots)
        {
            if (frames > PoseFrames)
            {
                camera.Enabled = true;
            }
            done &= texture.Version != version;
        }
        if (done)
        {
            SceneObject.Destroy();
        }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }
}
