using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

/// <summary>Round shapes for the menus, drawn once into small textures and tinted by each image's colour.</summary>
internal static class UiSprites
{
    const int Size = 128;

    static Sprite? circle;
    static Sprite? ring;
    static Sprite? coin;

    /// <summary>A gold coin seen face on: a darker milled rim, a raised inner ring and a light catching its upper left. Drawn in its own colours; show it with a white image colour.</summary>
    public static Sprite Coin => coin ??= DrawCoin();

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

    static Sprite DrawCoin()
    {
        var texture = new Texture(Size, Size, "Coin");
        float r = Size / 2f;
        var rim = (R: 196f, G: 132f, B: 20f);
        var face = (R: 255f, G: 200f, B: 46f);
        var ridge = (R: 228f, G: 160f, B: 28f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                var c = d > 0.84f ? rim : d > 0.62f && d < 0.7f ? ridge : face;
                // Light from the upper left (texture rows run from the top).
                float light = 1f + 0.28f * Math.Clamp(-(dx + dy) / (r * 1.4f), -1f, 1f);
                float alpha = Math.Clamp((1f - d) * r, 0f, 1f);
                int i = (y * Size + x) * 4;
                texture.Pixels[i] = (byte)Math.Clamp(c.R * light, 0f, 255f);
                texture.Pixels[i + 1] = (byte)Math.Clamp(c.G * light, 0f, 255f);
                texture.Pixels[i + 2] = (byte)Math.Clamp(c.B * light, 0f, 255f);
                texture.Pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, "Coin");
    }
}
