using Klondike.Engine.Scenes;

namespace Klondike.Engine.Audio;

/// <summary>An audio player of the scene: a clip, a volume and a mute, played through the host's device.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>0 is silence, 1 full volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>While set the player plays at volume 0, whatever its volume.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays a clip once over anything still sounding, at the present volume and mute.</summary>
    public void PlayOneShot(SoundClip clip) => Host.Audio.PlayOnce(clip, Mute ? 0f : Volume);

    /// <summary>Plays the player's own clip once, when it has one.</summary>
    public void Play()
    {
        if (Clip != null)
        {
            PlayOneShot(Clip);
        }
    }
}
