/*
 * Assembles scene objects for the screens in layers: Element and Stretched create the bare
 * rectangle, and the other builders add images, text or input handling on top. Each call attaches
 * its result to the given parent and returns the component the caller is likely to adjust further.
 * Apart from the shared palette the class keeps no state, so calls do not depend on each other.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>Small builders for the level's screens: panels, labels, bars and buttons on the portrait canvas.</summary>
internal static class UiKit
{
    public static readonly Color Ink = new(0.07f, 0.09f, 0.14f);
    public static readonly Color Paper = new(0.98f, 0.97f, 0.94f);
    public static readonly Color Accent = new(1f, 0.55f, 0.12f);
    public static readonly Color Go = new(0.22f, 0.74f, 0.42f);
    public static readonly Color Danger = new(0.9f, 0.27f, 0.25f);
    public static readonly Color Shade = new(0.04f, 0.05f, 0.09f, 0.55f);
    public static readonly Color Gold = new(1f, 0.82f, 0.2f);
    public static readonly Color Violet = new(0.55f, 0.36f, 0.9f);
    public static readonly Color Steel = new(0.27f, 0.33f, 0.45f);

    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Stretched(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>A full-screen panel with its canvas group; visible or hidden as the screen flow expects at start.</summary>
    public static CanvasGroup Panel(string name, Transform parent, bool visible, bool active)
    {
        var o = Stretched(name, parent);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksInput = visible;
        o.SetActive(active);
        return group;
    }

    /// <summary>
    /// Leaves CatchesPointer at its default, so callers that lay a box over a button as decoration
    /// turn it off themselves.
    /// </summary>
    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Element(name, parent, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Backdrop(Transform parent, Color color)
    {
        var o = Stretched("Backdrop", parent);
        // In a landscape window the canvas is a column in the middle: the shade still covers it all.
        o.GetComponent<UIRect>()!.FillsScreen = true;
        var image = o.AddComponent<Image>();
        image.Color = color;
        // A backdrop only shades the view; it must not swallow clicks meant for the buttons.
        image.CatchesPointer = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string content, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var o = Element(name, parent, anchor, position, size);
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// The button's own image carries the colour and serves as its target, while shadow and caption
    /// are children sized from the button. onClick is registered here, so callers need not add it
    /// again.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var o = Element(name, parent, anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        var button = o.AddComponent<Button>();
        button.Target = image;
        button.AddListener(onClick);
        o.AddComponent<ButtonFeedback>();
        // A strip as wide as the button, hung from its bottom edge in the same colour with each
        // channel at 60 percent: a red of 0.9 becomes 0.54.
        var shadow = Box("Shadow", o.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(size.X, 14f), color * new Color(0.6f, 0.6f, 0.6f));
        shadow.CatchesPointer = false;
        // The font follows the button's height, so a button 150 high gets a caption of size 63.
        // Width is not considered, so long captions need a wide button.
        Label("Caption", o.Transform, new Vector2(0.5f), Vector2.Zero, size, caption, size.Y * 0.42f, Color.White).Bold = true;
        return button;
    }
}
