using Parapet.Engine.Rendering;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Draws every enabled camera that has a target texture into an off-screen target of that
/// texture's size (only the layers of its culling mask), then copies the picture into the
/// texture's pixels, so whatever shows the texture (a UI sprite, a material) sees it.
/// </summary>
internal sealed unsafe class OffscreenCameras : IDisposable
{
    readonly Dictionary<Texture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Views drawn so far (for tests and frame stats).</summary>
    public int ViewsDrawn { get; private set; }

    public void Render(World world, SceneRenderer scene)
    {
        var cameras = RenderRegistry.For(world).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not { } texture || !camera.IsActiveAndEnabled)
            {
                continue;
            }
            var target = Target(texture);
            if (target.Id == 0)
            {
                continue;
            }
            Rl.BeginTextureMode(target);
            scene.Render(world, camera, texture.Width, texture.Height, mainView: false);
            Rl.EndTextureMode();
            CopyBack(target, texture);
            ViewsDrawn++;
        }
    }

    RenderTexture2D Target(Texture texture)
    {
        if (!targets.TryGetValue(texture, out var target))
        {
            target = Rl.LoadRenderTexture(texture.Width, texture.Height);
            if (target.Id == 0)
            {
                Log.Warning($"Renderer: no off-screen target for '{texture.Name}'; its camera is not drawn.");
            }
            targets[texture] = target;
        }
        return target;
    }

    /// <summary>The GPU's rows run from the bottom; the texture's from the top.</summary>
    static void CopyBack(RenderTexture2D target, Texture texture)
    {
        var image = Rl.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                return;
            }
            int row = texture.Width * 4;
            var source = new ReadOnlySpan<byte>(image.Data, row * texture.Height);
            var pixels = texture.Pixels.AsSpan();
            for (int y = 0; y < texture.Height; y++)
            {
                source.Slice((texture.Height - 1 - y) * row, row).CopyTo(pixels.Slice(y * row, row));
            }
            texture.MarkChanged();
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var target in targets.Values)
        {
            if (target.Id != 0)
            {
                Rl.UnloadRenderTexture(target);
            }
        }
        targets.Clear();
    }
}
