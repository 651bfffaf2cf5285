/*
 * Lights up the level bar when it first runs: one bar for each level of the group of five already
 * behind the player, filled in turn within a single sequence.
 */
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>Fills the bars of the current group of five levels, one after another.</summary>
public sealed class LevelsBarUI : Component, IFirstRun
{
    public const int GroupSize = 5;
    public const float StartDelay = 0.25f;
    public const float BarFillSeconds = 0.1f;
    public const float LastBarFillSeconds = 0.25f;
    public const float FlashSeconds = 0.5f;

    public Image[] bars = [];

    public void OnFirstRun()
    {
        // Level 8 gives (8 - 1) % 5 = 2, so bars 0 and 1 fill; levels 1 and 6 give 0 and fill
        // none.
        int n = (ScenesHolder.ShownLevelNumber - 1) % GroupSize;
        var sequence = SequenceBuilder.Sequence().WaitForSeconds(StartDelay, false);
        for (int i = 0; i < bars.Length && i < n; i++)
        {
            var bar = bars[i];
            float seconds = i == n - 1 ? LastBarFillSeconds : BarFillSeconds;
            sequence.Timer(seconds, t => bar.FillAmount = t, TimerIterationMode.Delta)
                .Append(() =>
                {
                    // The bar's own colour is read before white replaces it, so the flash can fade
                    // back to it.
                    var rest = bar.Color;
                    bar.Color = Color.White;
                    bar.TweenColor(rest, FlashSeconds);
                });
        }
        sequence.Run();
    }
}
