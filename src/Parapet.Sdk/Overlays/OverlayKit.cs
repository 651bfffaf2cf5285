using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Sdk.Overlays;

/// <summary>Builders for the stand-in SDKs' own screens (ads, the review dialog), drawn by the engine's UI over the game.</summary>
internal static class OverlayKit
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 1000;

    public static readonly Color Card = new(0.97f, 0.97f, 0.98f);
    public static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    public static readonly Color Muted = new(0.42f, 0.43f, 0.47f);
    public static readonly Color Brand = new(0.16f, 0.45f, 0.95f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.78f);

    /// <summary>A canvas on its own object that survives scene loads, drawn and hit-tested above the game.</summary>
    public static SceneObject Root(World world, string name, int sortOrder = SortOrder)
    {
        var root = new SceneObject(world, name);
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.SurvivesSceneLoads = true;
        return root;
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Fills the window and catches the pointer, so nothing under it takes clicks.</summary>
    public static Image Blocker(Transform parent, Color color)
    {
        var o = new SceneObject("Blocker", parent);
        o.AddComponent<UIRect>().Stretch().FillsScreen = true;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, Color color, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Color captionColor, Action onClick)
    {
        var image = Box(name, parent, anchor, position, size, color);
        var button = image.SceneObject.AddComponent<Button>();
        button.Target = image;
        button.AddListener(onClick);
        Label("Caption", image.Transform, new Vector2(0.5f), Vector2.Zero, size, caption, size.Y * 0.45f, captionColor, bold: true);
        return button;
    }
}
