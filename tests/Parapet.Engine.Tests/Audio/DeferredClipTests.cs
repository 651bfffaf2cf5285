/*
 * Checks clips that announce their length first and call a render function for samples only when
 * something reads them. Tests start playback through Play, step the world by hand and then look at
 * the render count, the clip's HasSamples or the captured file. xUnit builds a new instance per
 * test, so each has its own world and temporary folder, which Dispose clears.
 */
using Parapet.Engine.Audio;

namespace Parapet.Engine.Tests.Audio;

public sealed class DeferredClipTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-deferred-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        world.Dispose();
        // Only a test that captures gets a folder on disk, and Directory.Delete throws when the
        // directory is missing.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    sealed class CountingRender(int frames)
    {
        public int Calls;

        public float[] Render()
        {
            Calls++;
            var data = new float[frames];
            Array.Fill(data, 0.5f);
            return data;
        }
    }

    AudioSource Play(AudioClip clip)
    {
        var source = new SceneObject(world, clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        return source;
    }

    [Fact]
    public void With_nothing_listening_a_deferred_clip_plays_its_whole_length_without_making_a_sample()
    {
        var render = new CountingRender(48_000);
        var clip = AudioClip.Deferred("second", 48_000, AudioMixer.SampleRate, 1, render.Render);
        var source = Play(clip);

        // 59 frames of 1/60 s cover 47,200 of the 48,000 samples, so the clip is still playing;
        // the 60th reaches its end.
        world.RunFrames(59, 1f / 60f);
        Assert.True(source.IsPlaying);
        world.Step(1f / 60f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, render.Calls);
        Assert.False(clip.HasSamples);
    }

    [Fact]
    public void A_capture_makes_the_samples_once_and_records_them()
    {
        var render = new CountingRender(48_000);
        var clip = AudioClip.Deferred("second", 48_000, AudioMixer.SampleRate, 1, render.Render);
        string path = Path.Combine(folder, "mix.wav");
        Play(clip);
        Play(clip);
        Assert.True(world.Audio.StartCapture(path));

        world.RunFrames(30, 1f / 60f);
        world.Audio.StopCapture();

        Assert.Equal(1, render.Calls);
        Assert.True(clip.HasSamples);
        // Two voices of 0.5 each: full scale in every sample of both channels.
        byte[] wav = File.ReadAllBytes(path);
        // 30 frames of 1/60 s make half a second, 24,000 sample frames, times two channels, times
        // two bytes.
        Assert.Equal(WavWriter.HeaderSize + (24_000 * 2 * 2), wav.Length);
        // The offset past the header must be even to land on a 16-bit sample; byte 1000 is sample
        // 500.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, WavWriter.HeaderSize + 1000));
    }

    [Fact]
    public void Samples_of_the_wrong_length_play_as_silence_of_the_announced_length()
    {
        using var log = new LogCapture();
        var clip = AudioClip.Deferred("short", 100, AudioMixer.SampleRate, 1, () => new float[99]);

        Assert.Equal(100, clip.FrameCount);
        Assert.Equal(new float[100], clip.Samples.ToArray());
        Assert.Contains("made 99 samples instead of 100", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void Synthesised_clips_know_their_length_before_their_samples_and_match_it()
    {
        var tone = Synth.Tone("tone", 440f, 0.25f, Waveform.Sine, Envelope.Flat);
        var layered = Synth.Layer("layered", [(tone, 0.1f), (Synth.NoiseBurst("tick", 0.05f, Envelope.Flat, 4000f, 200f), 0f)]);
        var swell = Synth.Swell("swell", Synth.NoiseLoop("loop", 0.5f, 800f, 90f), 2, 0.5f);

        // This has to come before the length comparison below, because reading Samples is what
        // renders them.
        Assert.All(new[] { tone, layered, swell }, c => Assert.False(c.HasSamples));
        Assert.Equal(12_000, tone.FrameCount);
        // The tone starts 0.1 s in, at frame 4,800, and ends last; the tick is over after 2,400
        // frames.
        Assert.Equal(4_800 + 12_000, layered.FrameCount);
        Assert.Equal(24_000, swell.FrameCount);
        Assert.All(new[] { tone, layered, swell }, c => Assert.Equal(c.FrameCount, c.Samples.Length));
        Assert.True(tone.HasSamples);
    }
}
