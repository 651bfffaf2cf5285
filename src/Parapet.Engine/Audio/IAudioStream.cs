namespace Parapet.Engine.Audio;

/// <summary>
/// A source of interleaved stereo float samples at <see cref="AudioMixer.SampleRate"/>; the audio
/// output of a backend pulls from it on the main thread whenever its device wants more sound.
/// </summary>
public interface IAudioStream
{
    /// <summary>Fills the buffer (left, right, left, right, ...) and returns the number of floats written.</summary>
    int Read(Span<float> interleavedStereo);
}
