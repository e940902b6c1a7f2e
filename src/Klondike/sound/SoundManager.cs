using System.Globalization;
using Klondike.Engine.Audio;
using Klondike.Engine.Scenes;

namespace Klondike.Sound;

/// <summary>
/// The sound player of one game: it plays the effects and music asked for through the game's
/// <see cref="EventManager"/>. The game's install makes it, and it stays through every reload.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MUSIC_PATH = "Sounds/music";

    /// <summary>The hub of the game this player plays for.</summary>
    internal EventManager sounds = null!;

    internal AudioSource? audioMusic;
    internal AudioSource audioSound = null!;
    internal SoundClip? touch;
    internal SoundClip? drop;
    internal SoundClip? completed;
    internal SoundClip? music;

    /// <summary>False while the mute toggle is on; a game's player starts unmuted.</summary>
    private bool soundEnabled = true;

    /// <summary>Toggles the mute of both players; every run starts unmuted.</summary>
    public void Enable()
    {
        soundEnabled = !soundEnabled;
        bool mute = !soundEnabled;
        audioSound.Mute = mute;
        if (audioMusic != null)
        {
            audioMusic.Mute = mute;
        }
    }

    protected override void Awake() => Host.Scene.KeepOnLoad(GameObject);

    protected override void OnEnable()
    {
        sounds.SubscribeSound(OnSound);
        sounds.SubscribeMusic(OnMusic);
        sounds.SubscribeSoundVolume(OnSoundVolume);
        sounds.SubscribeMusicVolume(OnMusicVolume);
    }

    protected override void OnDisable()
    {
        sounds.UnsubscribeSound(OnSound);
        sounds.UnsubscribeMusic(OnMusic);
        sounds.UnsubscribeSoundVolume(OnSoundVolume);
        sounds.UnsubscribeMusicVolume(OnMusicVolume);
    }

    private void OnSound(string name)
    {
        if (name == "enable")
        {
            Enable();
        }
        else if (name == "touch")
        {
            PlayOnce(touch);
        }
        else if (name == "drop")
        {
            PlayOnce(drop);
        }
        else if (name == "completed")
        {
            PlayOnce(completed);
        }
    }

    private void OnMusic(int i)
    {
        string number = (i + 1).ToString(CultureInfo.InvariantCulture);
        if (music != null && music.Name == "music" + number)
        {
            return;
        }

        if (music != null)
        {
            Host.Resources.Release("Sounds/" + music.Name);
            music = null;
        }

        // No track ships with the game; a missing one leaves the music channel quiet.
        SoundClip? track = Host.Resources.Load<SoundClip>(MUSIC_PATH + number);
        if (track == null)
        {
            Host.Log.Line("music not found: " + MUSIC_PATH + number);
            return;
        }

        music = track;
        if (audioMusic != null)
        {
            audioMusic.Clip = track;
            audioMusic.Play();
        }

        Host.Log.Line(track.Name);
    }

    private void OnSoundVolume(float volume) => audioSound.Volume = volume;

    private void OnMusicVolume(float volume)
    {
        if (audioMusic != null)
        {
            audioMusic.Volume = volume;
        }
    }

    private void PlayOnce(SoundClip? clip)
    {
        if (clip != null)
        {
            audioSound.PlayOneShot(clip);
        }
    }
}
