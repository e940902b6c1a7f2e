using System;
using System.Globalization;
using Klondike.Platform.Audio;
using Klondike.Platform.Scenes;

namespace Klondike.Sound;

/// <summary>
/// The one sound player of the run: it plays the effects and music asked for through
/// <see cref="EventManager"/>. The first one made survives scene reloads; later copies remove themselves.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MUSIC_PATH = "Sounds/music";

    // A game runs on one thread, and tests run several games on their own threads at once: the player and its mute are the thread's.
    [ThreadStatic]
    private static SoundManager? instance;

    // Kept as its opposite, since a thread's fields start false and every run starts unmuted.
    [ThreadStatic]
    private static bool soundMuted;

    internal AudioSource? audioMusic;
    internal AudioSource audioSound = null!;
    internal SoundClip? touch;
    internal SoundClip? drop;
    internal SoundClip? completed;
    internal SoundClip? music;

    /// <summary>False while the mute toggle is on; true at the start of every run.</summary>
    private static bool soundEnabled
    {
        get => !soundMuted;
        set => soundMuted = !value;
    }

    /// <summary>The player, or none before the first one is made.</summary>
    public static SoundManager? GetInstance() => instance;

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

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Host.Scene.Destroy(GameObject);
            return;
        }

        instance = this;
        Host.Scene.KeepOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        EventManager.SubscribeSound(OnSound);
        EventManager.SubscribeMusic(OnMusic);
        EventManager.SubscribeSoundVolume(OnSoundVolume);
        EventManager.SubscribeMusicVolume(OnMusicVolume);
    }

    protected override void OnDisable()
    {
        EventManager.UnsubscribeSound(OnSound);
        EventManager.UnsubscribeMusic(OnMusic);
        EventManager.UnsubscribeSoundVolume(OnSoundVolume);
        EventManager.UnsubscribeMusicVolume(OnMusicVolume);
    }

    // Only when the host itself ends does the player go; the next run starts afresh and unmuted.
    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            soundEnabled = true;
        }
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
