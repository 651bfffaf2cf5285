/*
 * Checks the game's sound effects by reading the samples of the clips that GameSounds builds,
 * without playing them. Looping clips are judged by their seam, one-shots by their silent ends and
 * their length, and all of those listed by their peak. A last test makes sure that the coin and
 * glass variants really differ.
 */
using Parapet.Engine;
using Parapet.Engine.Audio;

namespace Parapet.Game.Tests.Presentation;

public sealed class GameSoundsTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly SoundsManager sounds;

    public GameSoundsTests()
    {
        world.Store = KeyValueStore.InMemory();
        sounds = GameSounds.Build();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Largest absolute sample, so negative swings count as well; an empty span gives 0.
    /// </summary>
    static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    /// <summary>
    /// Average change between neighbouring samples, which serves as the measure of a normal step
    /// for that clip: 0, 1, 0 gives 1. It needs at least two samples, as one would divide zero by
    /// zero.
    /// </summary>
    static float MeanStep(ReadOnlySpan<float> s)
    {
        float sum = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            sum += MathF.Abs(s[i] - s[i - 1]);
        }
        return sum / (s.Length - 1);
    }

    [Fact]
    public void Every_effect_has_a_clip_that_sounds_without_clipping_or_clicking()
    {
        AudioSource[] sources =
        [
            .. sounds.coinCollect, .. sounds.glassBreak, sounds.jump!, sounds.land!, sounds.running!, sounds.slideUnderPipe!,
            sounds.glassSlide!, sounds.wind!, sounds.buttonClick!, sounds.winSound!,
        ];
        foreach (var source in sources)
        {
            var clip = source.Clip!;
            var s = clip.Samples;
            // Below 0.2 an effect would be too faint, and above 1 it would clip.
            Assert.InRange(Peak(s), 0.2f, 1f);
            if (source.Loop)
            {
                // A loop's last sample leads into its first like any other step.
                Assert.True(MathF.Abs(s[^1] - s[0]) < 6f * MeanStep(s) + 1e-4f, $"{clip.Name} jumps at its loop point");
            }
            else
            {
                // One-shots start and end at silence, so they never click in or out.
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{clip.Name} starts or ends with a click");
                Assert.InRange(clip.Length, 0.02f, 2.5f);
            }
        }
        // The branch above trusts the source's own flag, so a loop that lost it would be judged as
        // a one-shot. These three are therefore named.
        Assert.True(sounds.running!.Loop && sounds.wind!.Loop && sounds.glassSlide!.Loop);
        Assert.True(sounds.wind.PlayOnStart);
    }

    [Fact]
    public void Coins_and_glass_have_several_different_clips()
    {
        Assert.True(sounds.coinCollect.Count >= 3);
        Assert.True(sounds.glassBreak.Count >= 3);
        // Two sources that share one clip would make the distinct count smaller than the number of
        // sources.
        Assert.Equal(sounds.coinCollect.Count, sounds.coinCollect.Select(s => s.Clip).Distinct().Count());
        Assert.Equal(sounds.glassBreak.Count, sounds.glassBreak.Select(s => s.Clip).Distinct().Count());
    }
}
