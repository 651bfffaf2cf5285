/*
 * Checks how RichText.Parse cuts tagged text into styled runs, and how Text.PlainText depends on
 * the RichText switch. For the parse cases, Describe flattens each run into one string, with B
 * writing the colour channels, so one array comparison covers text, size, style, colour and the
 * number of runs.
 */
using System.Globalization;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Each run written as text|size|b|i|colour (colour "-" for none).
    [Theory]
    [InlineData("plain", "plain|0|-|-|-")]
    [InlineData("<b>Bold</b> rest", "Bold|0|b|-|-", " rest|0|-|-|-")]
    [InlineData("<i>a<b>b</b></i>c", "a|0|-|i|-", "b|0|b|i|-", "c|0|-|-|-")]
    [InlineData("<size=60>Big</size>", "Big|60|-|-|-")]
    [InlineData("<size=60>a<size=20>b</size>c</size>", "a|60|-|-|-", "b|20|-|-|-", "c|60|-|-|-")]
    [InlineData("<color=#FF7F00>Orange</color>!", "Orange|0|-|-|FF7F00FF", "!|0|-|-|-")]
    [InlineData("<color=#FF000080>half</color>", "half|0|-|-|FF000080")]
    [InlineData("<B>upper</B>", "upper|0|b|-|-")]
    [InlineData("<b>open to the end", "open to the end|0|b|-|-")]
    [InlineData("a </b> b", "a </b> b|0|-|-|-")]
    [InlineData("<u>x</u>", "<u>x</u>|0|-|-|-")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>|0|-|-|-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>|0|-|-|-")]
    [InlineData("<color=#12345>x", "<color=#12345>x|0|-|-|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|0|-|-|-")]
    [InlineData("a <b", "a <b|0|-|-|-")]
    [InlineData("<b></b>", new string[0])]
    [InlineData("<size=50><color=#0000FF><b>+5</b></color></size>", "+5|50|b|-|0000FFFF")]
    public void Tags_split_text_into_styled_runs(string text, params string[] expected)
    {
        // A size of 0 means no size tag applies. Closing a tag brings back the outer value, so
        // nested sizes run 60, 20, 60. Unknown tags, bad values and a closing tag with no opener
        // stay in the text, while a tag pair around nothing gives no run.
        var runs = RichText.Parse(text).Select(Describe).ToArray();
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void A_text_with_rich_text_off_shows_its_tags()
    {
        var world = new World();
        try
        {
            var text = new SceneObject("T").AddComponent<Text>();
            text.Content = "<b>x</b>";
            Assert.Equal("x", text.PlainText);
            // The switch acts on content already set; the text is not assigned again.
            text.RichText = false;
            Assert.Equal("<b>x</b>", text.PlainText);
        }
        finally
        {
            world.Dispose();
        }
    }

    static string Describe(TextRun r)
    {
        // A six-digit colour comes out with alpha FF, as FF7F00 becomes FF7F00FF.
        string colour = r.HasColor ? $"{B(r.Color.R)}{B(r.Color.G)}{B(r.Color.B)}{B(r.Color.A)}" : "-";
        return $"{r.Text}|{r.Size}|{(r.Bold ? "b" : "-")}|{(r.Italic ? "i" : "-")}|{colour}";
    }

    /// <summary>
    /// Rounding matters: 127 / 255 * 255 may land just under 127, and a bare cast would then print
    /// 7E.
    /// </summary>
    static string B(float channel) => ((int)MathF.Round(channel * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
