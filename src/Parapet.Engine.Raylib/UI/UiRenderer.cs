using System.Numerics;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;
using Raylib_cs;
using Image = Parapet.Engine.UI.Image;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Draws a world's UI over its 3D view: world-space texts projected with the main camera, then
/// the canvases' draw list in order (images with their sprites and fills, texts with their runs).
/// The UI model works in pixels with y up; raylib draws with y down, so every rectangle is
/// flipped here against the window height.
/// </summary>
internal sealed unsafe class UiRenderer
{
    readonly FontAtlas fonts;
    readonly TextLayout layout;
    readonly GpuResources resources;
    readonly Vector2[] fan = new Vector2[ImageFill.MaxRadialPoints];
    readonly Texture2D white;

    public UiRenderer(FontAtlas fonts, GpuResources resources)
    {
        this.fonts = fonts;
        this.resources = resources;
        layout = new TextLayout(fonts);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int ItemsDrawn { get; private set; }

    public void Draw(World world, int width, int height)
    {
        var ui = UISystem.For(world);
        ui.Refresh();
        ItemsDrawn = 0;
        DrawWorldTexts(ui, RenderRegistry.For(world), width, height);
        var items = ui.DrawItems;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0f)
            {
                continue;
            }
            if (item.Kind == UIDrawKind.Image && item.Image is { } image)
            {
                DrawImage(item, image, height);
            }
            else if (item.Kind == UIDrawKind.Text && item.Text is { } text)
            {
                DrawText(item, text, height);
            }
            ItemsDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawImage(in UIDrawItem item, Image image, int height)
    {
        var texture = image.Sprite?.Texture is { } t ? resources.Texture(t).Texture : white;
        var tint = RaylibColor.ToBytes(item.Color);
        if (image.FillMethod == FillMethod.Radial)
        {
            DrawRadial(item, image, texture, tint, height);
            return;
        }
        var rect = item.Rect.ToTopLeft(height);
        if (rect.IsEmpty)
        {
            return;
        }
        var uv = item.Uv;
        // Sprite rows run from the top; the model's fractions run from the bottom.
        var source = new Rectangle(uv.X * texture.Width, (1f - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Rl.DrawTexturePro(texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, tint);
    }

    void DrawRadial(in UIDrawItem item, Image image, Texture2D texture, RlColor tint, int height)
    {
        var full = item.FullRect;
        int count = ImageFill.Radial(full, image.FillOrigin, image.Clockwise, image.FillAmount, fan);
        if (count < 3 || full.IsEmpty)
        {
            return;
        }
        // Drawn as quads with a repeated corner, so the batch stays in the one mode that text and
        // sprites use and the texture binding carries over.
        Rlgl.CheckRenderBatchLimit((count - 2) * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < count; i++)
        {
            // OpenGL keeps faces that run counter-clockwise in window space, which is the model's
            // y-up space; the fan may run either way, so each triangle is ordered here.
            var a = fan[0];
            var b = fan[i];
            var c = fan[i + 1];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f)
            {
                (b, c) = (c, b);
            }
            Vertex(a, full, height);
            Vertex(b, full, height);
            Vertex(c, full, height);
            Vertex(c, full, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 point, ScreenRect full, int height)
    {
        float u = (point.X - full.X) / full.Width;
        float v = (point.Y - full.Y) / full.Height;
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(point.X, height - point.Y);
    }

    void DrawText(in UIDrawItem item, Text text, int height)
    {
        var runs = text.Runs;
        if (runs.Length == 0)
        {
            return;
        }
        layout.Begin();
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            layout.Add(run.Text, item.RunPixelSize(run), text.Bold || run.Bold, text.Italic || run.Italic, item.RunColor(run));
        }
        var rect = item.Rect.ToTopLeft(height);
        layout.Draw(rect.X, rect.Y, rect.Width, rect.Height, text.Alignment, text.Wrap);
    }

    void DrawWorldTexts(UISystem ui, RenderRegistry registry, int width, int height)
    {
        var texts = ui.WorldTexts;
        if (texts.Length == 0 || Camera.FindMain(registry) is not { } camera)
        {
            return;
        }
        float pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.DrawnFieldOfView(camera.Aspect) * 0.5f * Space.DegToRad));
        for (int i = 0; i < texts.Length; i++)
        {
            var text = texts[i];
            if (!text.IsActiveAndEnabled || text.Color.A <= 0f)
            {
                continue;
            }
            var screen = camera.WorldToScreenPoint(text.Transform.Position);
            if (screen.Z <= camera.NearClip || screen.Z > camera.FarClip)
            {
                continue;
            }
            float scale = pixelsPerUnitAtOne / screen.Z;
            var runs = text.Runs;
            layout.Begin();
            for (int r = 0; r < runs.Length; r++)
            {
                ref readonly var run = ref runs[r];
                var color = run.HasColor ? run.Color with { A = run.Color.A * text.Color.A } : text.Color;
                layout.Add(run.Text, (run.Size > 0f ? run.Size : text.FontSize) * scale, text.Bold || run.Bold, text.Italic || run.Italic, color);
            }
            var size = layout.Measure();
            // The anchor is the object's position; alignment says which part of the text sits on it.
            float x = screen.X - AnchorX(text.Alignment) * size.X;
            float y = height - screen.Y - AnchorY(text.Alignment) * size.Y;
            if (x > width || y > height || x + size.X < 0f || y + size.Y < 0f)
            {
                continue;
            }
            layout.Draw(x, y, size.X, size.Y, text.Alignment, wrap: false);
            ItemsDrawn++;
        }
    }

    static float AnchorX(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
        _ => 0.5f,
    };

    static float AnchorY(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 1f,
        _ => 0.5f,
    };
}
