using System.Diagnostics;
using Parapet.Engine.Audio;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through the sound device: a 48 kHz stereo float stream that is topped
/// up on the main thread, once per frame, with as many blocks as the device has used. Without a
/// sound device it logs one line and the game runs silent (the world's own pump keeps sources
/// advancing). A device that stops taking blocks for good while the game runs (its sound server
/// killed, say) is let go the same way, with one line; it is then not closed, since closing
/// waits for the device's own thread, which waits for a server that will never answer.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per device block: about 43 ms, so a slow frame does not starve the device.</summary>
    public const int BlockFrames = 2048;

    /// <summary>
    /// Real seconds without a block taken, over at least <see cref="LostAfterPumps"/> frames, after
    /// which the device counts as gone: far longer than a device ever waits between two blocks, and
    /// long enough that a slow stretch of frames on a busy machine is not taken for it.
    /// </summary>
    public const double LostAfterSeconds = 3;

    public const int LostAfterPumps = 60;

    readonly AudioMixer mixer;
    readonly IAudioStream source;
    readonly float[] block = new float[BlockFrames * AudioMixer.Channels];
    readonly Stopwatch sinceTaken = Stopwatch.StartNew();
    AudioStream stream;
    int pumpsSinceTaken;

    /// <summary>True once the device stopped taking sound; the game then runs silent.</summary>
    public bool Lost { get; private set; }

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

    /// <summary>Refills every block the device has finished with; lets the device go when it has stopped taking any.</summary>
    public void Pump()
    {
        if (Lost)
        {
            return;
        }
        int taken = 0;
        for (int guard = 0; guard < 4 && Rl.IsAudioStreamProcessed(stream); guard++)
        {
            taken++;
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
        if (taken > 0)
        {
            sinceTaken.Restart();
            pumpsSinceTaken = 0;
            return;
        }
        if (++pumpsSinceTaken >= LostAfterPumps && sinceTaken.Elapsed.TotalSeconds >= LostAfterSeconds)
        {
            Lost = true;
            mixer.DetachOutput();
            Log.Warning($"The sound device stopped taking sound {sinceTaken.Elapsed.TotalSeconds:0} s ago (its sound server may have gone away); the game plays on silent.");
        }
    }

    public void Dispose()
    {
        mixer.DetachOutput();
        if (Lost)
        {
            // Left to the end of the process: closing would wait on the device's stuck thread.
            return;
        }
        Rl.UnloadAudioStream(stream);
        stream = default;
        Rl.CloseAudioDevice();
    }
}
