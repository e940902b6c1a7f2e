using System.Collections.Generic;

namespace Klondike.Engine.Audio;

/// <summary>Plays nothing and remembers what it was asked to play.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public List<(string Clip, float Volume)> Played { get; } = new();

    public void PlayOnce(SoundClip clip, float volume) => Played.Add((clip.Name, volume));
}
