using BenchmarkDotNet.Attributes;
using Parapet.Engine;
using Parapet.Engine.Audio;

namespace Parapet.Bench;

/// <summary>
/// One frame's worth of mixing (800 stereo frames, 1/60 s at 48 kHz) of eight playing sources, a
/// mono loop and one-shots at assorted pitches, as the sound device pulls it. Goal: no allocation.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBench
{
    private readonly float[] buffer = new float[800 * 2];
    private World world = null!;
    private AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        mixer = world.Audio;
        var loop = Synth.NoiseLoop("wind", 2f, 900f, 120f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            var source = new SceneObject("s" + i).AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            source.Pitch = 0.75f + (i * 0.33f);
            source.Volume = 0.5f;
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int MixOneFrame() => mixer.Read(buffer);
}
