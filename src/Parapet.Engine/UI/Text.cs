namespace Parapet.Engine.UI;

/// <summary>
/// A line or block of text in a UI rectangle. With <see cref="RichText"/> on, the tags
/// &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB&gt; style parts of it (see <see cref="UI.RichText"/>).
/// The renderer wraps lines to the rectangle's width when <see cref="Wrap"/> is on, and places
/// them by <see cref="Alignment"/>. Texts do not catch the pointer unless told to, so a label
/// never hides the button it sits on.
/// </summary>
public sealed class Text : Graphic
{
    readonly RunCache cache = new();

    public Text() => CatchesPointer = false;

    public string Content
    {
        get;
        set => LayoutRevision.Set(ref field, value ?? "");
    } = "";

    /// <summary>Size of a line in canvas units, at least 1.</summary>
    public float FontSize
    {
        get;
        set => LayoutRevision.Set(ref field, float.IsFinite(value) ? Math.Max(1f, value) : field);
    } = 36f;

    public TextAlignment Alignment { get; set => LayoutRevision.Set(ref field, value); } = TextAlignment.Center;

    public bool RichText { get; set => LayoutRevision.Set(ref field, value); } = true;

    public bool Wrap { get; set => LayoutRevision.Set(ref field, value); } = true;

    public bool Bold { get; set => LayoutRevision.Set(ref field, value); }

    public bool Italic { get; set => LayoutRevision.Set(ref field, value); }

    /// <summary>The styled runs of <see cref="Content"/>; parsed again only when it changes.</summary>
    public ReadOnlySpan<TextRun> Runs => cache.Get(Content, RichText);

    /// <summary>The text as shown, without its tags.</summary>
    public string PlainText
    {
        get
        {
            var runs = Runs;
            return runs.Length switch
            {
                0 => "",
                1 => runs[0].Text,
                _ => Concat(runs),
            };
        }
    }

    internal static string Concat(ReadOnlySpan<TextRun> runs)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var run in runs)
        {
            builder.Append(run.Text);
        }
        return builder.ToString();
    }
}
