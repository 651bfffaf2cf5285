using System.Numerics;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

/// <summary>A headless world with one canvas on a 1080 × 1920 screen, so canvas units are pixels.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture(int width = 1080, int height = 1920)
    {
        World = new World { RethrowHookExceptions = true };
        Screen.SetSize(World, width, height, hasWindow: false);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Ui = UISystem.For(World);
    }

    protected World World { get; }

    protected Canvas Canvas { get; }

    protected UISystem Ui { get; }

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A full-parent panel with a catching background image and a canvas group.</summary>
    protected static CanvasGroup Panel(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        o.AddComponent<Image>().Color = Color.Black;
        return o.AddComponent<CanvasGroup>();
    }

    /// <summary>A 200 × 100 button centred at <paramref name="centre"/> (pixels from the bottom left) that counts its clicks.</summary>
    protected static Button CountingButton(string name, Transform parent, Vector2 centre, List<string> clicks)
    {
        var o = Element(name, parent, Vector2.Zero, centre, new Vector2(200f, 100f));
        o.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        return button;
    }
}
