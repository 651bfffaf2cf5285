/*
 * Drives a SoundsManager inside a small game world and reads the outcome from its audio sources'
 * IsPlaying, Volume and Pitch. xUnit constructs the class anew for each test, so the world, its
 * in-memory store and the built sounds are fresh, and one frame has passed before a test body
 * starts. Sources and PlayEverything are two hand-kept lists behind the on and off checks: a new
 * sound belongs in both, or those checks pass it by.
 */
using Parapet.Engine;
using Parapet.Engine.Audio;

namespace Parapet.Game.Tests.Presentation;

public sealed class SoundsManagerTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly SoundsManager sounds;

    public SoundsManagerTests()
    {
        world.Store = KeyValueStore.InMemory();
        sounds = GameSounds.Build();
        world.Step(1f / 60f);
    }

    public void Dispose() => world.Dispose();

    IEnumerable<AudioSource> Sources() =>
        sounds.coinCollect.Concat(sounds.glassBreak)
            .Concat([sounds.jump!, sounds.land!, sounds.running!, sounds.slideUnderPipe!, sounds.glassSlide!, sounds.wind!, sounds.buttonClick!, sounds.winSound!]);

    void PlayEverything()
    {
        sounds.PlayCoinSound();
        sounds.PlayGlassBreakSound();
        sounds.PlayJumpSound();
        sounds.PlayLandSound(0.3f);
        sounds.PlayRunnningSound();
        sounds.PlaySlideUnderPipeSound();
        sounds.PlaySlideOnGlassSound();
        sounds.PlayButtonClickSound();
        sounds.PlayWinSound();
    }

    [Fact]
    public void With_sounds_off_nothing_plays_and_the_running_and_wind_levels_stay()
    {
        SaveDataManager.SaveData.sounds = false;
        sounds.running!.Volume = 0.3f;
        sounds.wind!.Volume = 0.2f;
        sounds.wind.Pitch = 1.4f;
        // Wind already plays after setup: the test with sounds on finds it playing although
        // PlayEverything has no call for it. Without this stop the silence check below would fail.
        sounds.wind.Stop();

        PlayEverything();
        sounds.SetRunningSoundActive(true);
        sounds.SetWindSoundVolume(8f);
        sounds.StopSlideOnGlassSound();
        world.RunFrames(10, 1f / 60f);

        Assert.All(Sources(), s => Assert.False(s.IsPlaying, s.Clip!.Name));
        Assert.Equal((0.3f, 0.2f, 1.4f), (sounds.running.Volume, sounds.wind.Volume, sounds.wind.Pitch));
        // PlayLandSound(0.3f) sets the volume to 0.3 when sounds are on, so any other value shows
        // that the call left the source alone.
        Assert.NotEqual(0.3f, sounds.land!.Volume);
    }

    [Fact]
    public void With_sounds_on_every_operation_plays_its_own_source()
    {
        PlayEverything();
        Assert.Single(sounds.coinCollect, s => s.IsPlaying);
        Assert.Single(sounds.glassBreak, s => s.IsPlaying);
        // Coins and glass are left out because one call starts a single source of each list, not
        // the whole list.
        Assert.All(Sources().Except(sounds.coinCollect).Except(sounds.glassBreak), s => Assert.True(s.IsPlaying, s.Clip!.Name));
        Assert.Equal(0.3f, sounds.land!.Volume);
        // The landing strength becomes the volume, capped at 1: 0.3 stays 0.3, 4 gives 1.
        sounds.PlayLandSound(4f);
        Assert.Equal(1f, sounds.land.Volume);
    }

    /// <summary>
    /// The rows fit volume = (speed / 10) squared, capped at 1, and pitch = 1 + 2.5 * volume, with
    /// the sign ignored. A speed of 5 gives 0.25 and 1.625; -37 hits the cap and gives 1 and 3.5.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.04f, 1.1f)]
    [InlineData(2f, 0.04f, 1.1f)]
    [InlineData(5f, 0.25f, 1.625f)]
    [InlineData(10f, 1f, 3.5f)]
    [InlineData(-37f, 1f, 3.5f)]
    [InlineData(0f, 0f, 1f)]
    public void Wind_grows_louder_and_higher_with_vertical_speed(float fallVelocity, float volume, float pitch)
    {
        sounds.SetWindSoundVolume(fallVelocity);
        Assert.Equal(volume, sounds.wind!.Volume, 5);
        Assert.Equal(pitch, sounds.wind.Pitch, 5);
    }

    /// <summary>
    /// The rows fit a step of ten times the last frame's time, capped at a full step: 0.05 s moves
    /// halfway between 0 and 1, 0.2 s arrives at once, and 0 s leaves the volume alone.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, 0f, 1f)]
    [InlineData(0.5f, true, 0.2f, 1f)]
    [InlineData(0.05f, true, 0f, 0.5f)]
    [InlineData(0.05f, false, 1f, 0.5f)]
    [InlineData(0f, true, 0.4f, 0.4f)]
    public void The_running_loop_moves_one_smoothing_step_per_call(float frameTime, bool active, float from, float to)
    {
        sounds.running!.Volume = from;
        world.Step(frameTime);
        sounds.SetRunningSoundActive(active);
        Assert.Equal(to, sounds.running.Volume, 5);
    }

    [Fact]
    public void Leaving_a_glass_slide_fades_its_hiss_out_without_stopping_it_and_the_next_slide_starts_it_again()
    {
        sounds.PlaySlideOnGlassSound();
        world.Step(1f / 60f);
        sounds.StopSlideOnGlassSound();
        // Three frames are 0.05 s and must land mid-fade; four more make about 0.117 s, by when
        // the volume must be exactly 0.
        world.RunFrames(3, 1f / 60f);
        Assert.InRange(sounds.glassSlide!.Volume, 0.05f, 0.5f);
        world.RunFrames(4, 1f / 60f);
        Assert.Equal(0f, sounds.glassSlide.Volume);
        Assert.True(sounds.glassSlide.IsPlaying);

        sounds.PlaySlideOnGlassSound();
        // The extra frame would expose a leftover fade still pulling the restarted hiss down.
        world.Step(1f / 60f);
        Assert.Equal(sounds.glassSlideVolume, sounds.glassSlide.Volume);
    }

    [Fact]
    public void Coins_and_glass_pick_their_source_at_random_each_time()
    {
        var coinPicks = new HashSet<AudioSource>();
        var glassPicks = new HashSet<AudioSource>();
        // With even picks from, say, five sources, the chance of missing a given one in 200 rounds
        // is 0.8^200, about 4e-20, so the final counts don't flicker.
        for (int i = 0; i < 200; i++)
        {
            foreach (var s in Sources())
            {
                // A source still playing from the previous round would be counted as a pick of
                // this one.
                s.Stop();
            }
            sounds.PlayCoinSound();
            sounds.PlayCoinSound();
            sounds.PlayGlassBreakSound();
            // Two coins in one frame play one or two sources, picked independently.
            Assert.InRange(sounds.coinCollect.Count(s => s.IsPlaying), 1, 2);
            coinPicks.UnionWith(sounds.coinCollect.Where(s => s.IsPlaying));
            glassPicks.UnionWith(sounds.glassBreak.Where(s => s.IsPlaying));
        }
        Assert.Equal(sounds.coinCollect.Count, coinPicks.Count);
        Assert.Equal(sounds.glassBreak.Count, glassPicks.Count);
    }
}
