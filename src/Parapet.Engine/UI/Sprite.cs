using Parapet.Engine.Rendering;

namespace Parapet.Engine.UI;

/// <summary>
/// A picture an image shows: a name, a size in pixels and, when it has them, the pixels in a
/// texture. A sprite without a texture is drawn as its image's flat colour (placeholders, tests).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height)
    {
        if (width < 1 || height < 1)
        {
            Log.Error($"Sprite '{name}' cannot be {width} x {height}; made 1 x 1 instead.");
            width = height = 1;
        }
        Name = name;
        Width = width;
        Height = height;
    }

    public Sprite(Texture texture, string? name = null)
        : this(name ?? texture.Name, texture.Width, texture.Height) => Texture = texture;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels (RGBA rows from the top), or null for a flat placeholder.</summary>
    public Texture? Texture { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Width / (float)Height;

    public override string ToString() => Name;
}
