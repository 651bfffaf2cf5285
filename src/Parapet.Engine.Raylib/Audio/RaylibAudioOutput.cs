using Parapet.Engine.Audio;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through the sound device: a 48 kHz stereo float stream that is topped
/// up on the main thread, once per frame, with as many blocks as the device has used. Without a
/// sound device it logs one line and the game runs silent (the world's own pump keeps sources
/// advancing).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per device block: about 43 ms, so a slow frame does not starve the device.</summary>
    public const int BlockFrames = 2048;

    readonly AudioMixer mixer;
    readonly IAudioStream source;
    readonly float[] block = new float[BlockFrames * AudioMixer.Channels];
    AudioStream stream;

    RaylibAudioOutput(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
        source = mixer.AttachOutput();
    }

    /// <summary>Opens the device and starts the stream, or returns null (after one log line) when there is no device.</summary>
    public static RaylibAudioOutput? TryStart(AudioMixer mixer)
    {
        AlsaErrorSilencer.Install();
        RaylibLog.Quiet = true;
        try
        {
            Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
            {
                Log.Warning("No sound device found; the game runs silent.");
                return null;
            }
            Rl.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Rl.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
            if (!Rl.IsAudioStreamValid(stream))
            {
                Log.Warning("The sound device refused a 48 kHz stereo stream; the game runs silent.");
                Rl.CloseAudioDevice();
                return null;
            }
            var output = new RaylibAudioOutput(mixer, stream);
            output.Pump();
            Rl.PlayAudioStream(stream);
            return output;
        }
        finally
        {
            RaylibLog.Quiet = false;
        }
    }

    /// <summary>Refills every block the device has finished with.</summary>
    public void Pump()
    {
        for (int guard = 0; guard < 4 && Rl.IsAudioStreamProcessed(stream); guard++)
        {
            int written = source.Read(block);
            if (written < block.Length)
            {
                Array.Clear(block, written, block.Length - written);
            }
            fixed (float* samples = block)
            {
                Rl.UpdateAudioStream(stream, samples, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        mixer.DetachOutput();
        Rl.UnloadAudioStream(stream);
        stream = default;
        Rl.CloseAudioDevice();
    }
}
