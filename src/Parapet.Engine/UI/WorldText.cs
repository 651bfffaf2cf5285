namespace Parapet.Engine.UI;

/// <summary>
/// Text placed in the 3D scene at its object's world position (level signs, floating labels);
/// the renderer projects it with the main camera and draws it over the scene, facing the camera.
/// <see cref="FontSize"/> is the height of a line in world units.
/// </summary>
public sealed class WorldText : Component, IEnabled, IDisabled
{
    readonly RunCache cache = new();

    public string Content
    {
        get;
        set => field = value ?? "";
    } = "";

    public float FontSize
    {
        get;
        set => field = float.IsFinite(value) ? Math.Max(0.001f, value) : field;
    } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public ReadOnlySpan<TextRun> Runs => cache.Get(Content, RichText);

    public string PlainText => Text.Concat(Runs);

    void IEnabled.OnEnabled() => UISystem.For(World).AddWorldText(this);

    void IDisabled.OnDisabled() => UISystem.For(World).RemoveWorldText(this);
}
