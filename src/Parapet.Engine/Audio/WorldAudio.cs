namespace Parapet.Engine.Audio;

/// <summary>Gives every world its mixer, created on first use.</summary>
public static class WorldAudio
{
    extension(World world)
    {
        /// <summary>The world's mixer: the listener volume, the stream a sound device pulls, captures.</summary>
        public AudioMixer Audio => world.Service(static w => AudioMixer.ForWorld(w));
    }
}
