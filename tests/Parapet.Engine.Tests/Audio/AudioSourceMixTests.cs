/*
 * Checks the mixer sample by sample, through sources that play short clips made in code. Source
 * puts a ready but silent AudioSource on its own object, Play starts it, and Read pulls
 * interleaved stereo from world.Audio. Reading moves the playing voices on, so successive reads
 * continue where the last one stopped. When nothing reads, stepping the world moves them on
 * instead, which the later tests rely on.
 */
using Parapet.Engine.Audio;

namespace Parapet.Engine.Tests.Audio;

public sealed class AudioSourceMixTests : IDisposable
{
    /// <summary>
    /// Clips at the mixer's own rate and pitch 1 advance one sample per output frame, so clip and
    /// mix can be compared by index.
    /// </summary>
    const int Rate = AudioMixer.SampleRate;

    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    static AudioClip Ramp(string name, int frames, float scale, int rate = Rate)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // A different value in every frame, so an off-by-one in the mix shows.
            data[i] = scale * MathF.Sin(i * 0.37f + 0.1f);
        }
        return new AudioClip(name, data, rate, 1);
    }

    AudioSource Source(AudioClip clip, float volume = 1f, bool loop = false)
    {
        var source = new SceneObject(world, clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    float[] Read(int frames)
    {
        var buffer = new float[frames * 2];
        // The mixer must fill the whole buffer even after the clips have ended, with silence for
        // the rest.
        Assert.Equal(buffer.Length, world.Audio.Read(buffer));
        return buffer;
    }

    [Fact]
    public void A_mix_of_two_sources_is_the_sum_of_their_samples_at_their_volumes()
    {
        var a = Ramp("a", 400, 0.6f);
        var b = Ramp("b", 300, -0.5f);
        Source(a, 0.5f).Play();
        Source(b, 0.25f).Play();

        var mix = Read(500);

        for (int i = 0; i < 500; i++)
        {
            // A clip that has ended adds nothing: frames 300 to 399 hold only a, and frames 400 to
            // 499 are silent.
            float expected = (i < 400 ? a.Samples[i] * 0.5f : 0f) + (i < 300 ? b.Samples[i] * 0.25f : 0f);
            Assert.Equal(expected, mix[2 * i], 6);
            Assert.Equal(expected, mix[2 * i + 1], 6);
        }
    }

    [Fact]
    public void Listener_volume_scales_the_whole_mix_and_stereo_clips_keep_their_sides()
    {
        var stereo = new AudioClip("lr", [0.4f, -0.2f, 0.8f, -0.6f], Rate, 2);
        Source(stereo).Play();
        world.Audio.ListenerVolume = 0.5f;

        // The clip's two frames come out halved, left then right, and the third frame read is
        // silence.
        Assert.Equal([0.2f, -0.1f, 0.4f, -0.3f, 0f, 0f], Read(3));
    }

    /// <summary>
    /// Values outside the range go to the nearest end, and NaN counts as silence. The kept volume
    /// must also reach the mix: 0.3 gives 0.5 × 0.3 = 0.15.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_within_zero_and_one(float set, float kept)
    {
        var clip = new AudioClip("dc", [0.5f, 0.5f, 0.5f, 0.5f], Rate, 1);
        var source = Source(clip, set);
        source.Play();

        Assert.Equal(kept, source.Volume);
        Assert.Equal(0.5f * kept, Read(1)[0], 6);
    }

    [Fact]
    public void Samples_beyond_full_scale_are_clipped()
    {
        var loud = new AudioClip("loud", [0.9f], Rate, 1);
        Source(loud).Play();
        Source(loud).Play();
        // The two sources add up to 1.8, which must come out as 1.
        Assert.Equal(1f, Read(1)[0]);
    }

    [Fact]
    public void Pitch_and_clip_rate_resample_the_clip()
    {
        var clip = Ramp("r", 64, 0.8f);
        var up = Source(clip);
        up.Pitch = 2f;
        up.Play();
        var mix = Read(40);
        // At pitch 2, output frame k takes clip frame 2k, so the 64 frames last for 32. The left
        // sample of output frame k is at mix[2 * k].
        for (int k = 0; k < 32; k++)
        {
            Assert.Equal(clip.Samples[2 * k], mix[2 * k], 6);
        }
        // An octave up plays the clip in half the time.
        Assert.False(up.IsPlaying);
        Assert.Equal(0f, mix[2 * 33]);

        // A clip at half the mixer's rate is stretched: every other output frame lies between two inputs.
        up.Stop();
        // At half the rate each output frame advances the clip by half a frame: outputs 0, 1 and 2
        // fall on positions 0, 0.5 and 1, and the middle one is the average of its neighbours.
        var slow = Source(Ramp("half", 8, 0.8f, Rate / 2));
        slow.Play();
        mix = Read(4);
        Assert.Equal(slow.Clip!.Samples[0], mix[0], 6);
        Assert.Equal((slow.Clip.Samples[0] + slow.Clip.Samples[1]) / 2f, mix[2], 6);
        Assert.Equal(slow.Clip.Samples[1], mix[4], 6);
    }

    [Fact]
    public void One_shots_end_and_loops_wrap()
    {
        var clip = Ramp("r", 10, 0.7f);
        var once = Source(clip);
        var looped = Source(clip, loop: true);
        once.Play();
        // Reading exactly the clip's ten frames is enough to end it, with no further read needed.
        Read(10);
        Assert.False(once.IsPlaying);

        once.Stop();
        looped.Play();
        // Frame 13 wraps to 13 - 10 = 3 and frame 24 to 24 - 20 = 4.
        var mix = Read(25);
        Assert.True(looped.IsPlaying);
        Assert.Equal(clip.Samples[3], mix[2 * 13], 6);
        Assert.Equal(clip.Samples[4], mix[2 * 24], 6);
    }

    [Fact]
    public void A_headless_world_plays_sources_in_real_time()
    {
        var second = Source(Ramp("1s", Rate, 0.5f));
        second.Play();
        // Game time runs at a quarter speed, yet the one-second clip must still end after sixty
        // frames of 1/60 s.
        world.Clock.TimeScale = 0.25f;

        world.RunFrames(59, 1f / 60f);
        Assert.True(second.IsPlaying);
        world.Step(1f / 60f);
        Assert.False(second.IsPlaying);
    }

    /// <summary>
    /// In the first case two pumps move 1600 frames, which wraps to 600 in a clip of 1000. Pitch
    /// 0.5 moves only 800 in the same time, and pitch 0 keeps playing without ever reaching the
    /// end.
    /// </summary>
    [Theory]
    // clip frames, pitch, loop, frames of 1/60 s pumped (800 sample frames each), then: playing, next sample's index
    [InlineData(1000, 1f, true, 2, true, 600)]
    [InlineData(1000, 0.5f, false, 2, true, 800)]
    [InlineData(1000, 1f, false, 1, true, 800)]
    [InlineData(1000, 1f, false, 2, false, -1)]
    [InlineData(1000, 0f, false, 3, true, -1)]
    public void With_nothing_listening_the_pump_moves_voices_on_as_mixing_would(int clipFrames, float pitch, bool loop, int pumped, bool playing, int next)
    {
        var clip = Ramp("r", clipFrames, 0.7f);
        var source = Source(clip, loop: loop);
        source.Pitch = pitch;
        source.Play();

        world.RunFrames(pumped, 1f / 60f);

        Assert.Equal(playing, source.IsPlaying);
        // An index of -1 means there is no next sample to compare. Otherwise, reading one frame
        // reveals where the pump left the voice.
        if (next >= 0)
        {
            Assert.Equal(clip.Samples[next], Read(1)[0], 6);
        }
    }

    [Fact]
    public void Sources_sound_only_while_enabled_on_an_active_object()
    {
        using var log = new LogCapture();
        var clip = new AudioClip("dc", [0.5f, 0.5f, 0.5f, 0.5f], Rate, 1);
        var source = Source(clip);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, Read(1)[0]);

        source.Play();
        // Play on a disabled source has no effect beyond the warning.
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot play"));

        source.PlayOnStart = true;
        // With PlayOnStart set beforehand, enabling the source starts it at once, without a world
        // step.
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }
}
