/*
 * Builds interface objects for the test scenes in one call each. Panel and Label go through
 * Element, which creates the child object and places its UIRect, and then add the Image or Text to
 * be shown. They return that component, so the caller can go on to set a sprite or bold type.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.TestScenes;

/// <summary>UI building blocks for the test scenes: a canvas, panels, texts and a ring sprite.</summary>
internal static class UiKit
{
    public static Canvas Canvas() => new SceneObject("Canvas").AddComponent<Canvas>();

    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Element(name, parent, anchor, position, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, TextAlignment alignment = TextAlignment.Center)
    {
        var text = Element(name, parent, anchor, position, size).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A white ring with soft edges, drawn into a texture, for radial gauges.</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.22f)
    {
        var texture = new Texture(size, size, "Ring");
        // One pixel of margin leaves room for the soft rim. At the defaults the ring runs from a
        // radius of 49.14 to 63 pixels.
        float outer = size * 0.5f - 1f, inner = outer * (1f - thickness);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, which keeps the ring symmetrical.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                // Each factor fades over one pixel, and their product is 1 only between the rims:
                // a distance of 62.5 gives 0.5, 56 gives 1.
                float alpha = Math.Clamp(outer - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        return new Sprite(texture);
    }
}
