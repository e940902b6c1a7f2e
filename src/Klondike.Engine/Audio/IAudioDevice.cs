namespace Klondike.Engine.Audio;

/// <summary>The sound output; a machine without one gets a device that plays nothing.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Plays a clip once, over anything still sounding.</summary>
    void PlayOnce(SoundClip clip, float volume);
}
