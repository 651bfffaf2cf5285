using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

/// <summary>Round shapes for the menus, drawn once into small textures and tinted by each image's colour.</summary>
internal static class UiSprites
{
    const int Size = 128;

    static Sprite? circle;
    static Sprite? ring;

    /// <summary>A filled white disc with a soft edge.</summary>
    public static Sprite Circle => circle ??= Draw("Circle", inner: 0f);

    /// <summary>A white ring, a fifth of the radius thick (the save-me countdown).</summary>
    public static Sprite Ring => ring ??= Draw("Ring", inner: 0.78f);

    static Sprite Draw(string name, float inner)
    {
        var texture = new Texture(Size, Size, name);
        float r = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                // One texel of fade on each edge keeps the shape smooth when scaled.
                float outerEdge = Math.Clamp((1f - d) * r, 0f, 1f);
                float innerEdge = inner <= 0f ? 1f : Math.Clamp((d - inner) * r, 0f, 1f);
                int i = (y * Size + x) * 4;
                texture.Pixels[i] = texture.Pixels[i + 1] = texture.Pixels[i + 2] = 255;
                texture.Pixels[i + 3] = (byte)MathF.Round(outerEdge * innerEdge * 255f);
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, name);
    }
}
