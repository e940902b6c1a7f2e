using System;

namespace Klondike.Sound;

/// <summary>
/// The hub for sound requests, one for each game (made by its install). Handler lists are replaced
/// whole on every change, so a raise in progress keeps calling the handlers it started with.
/// </summary>
public sealed class EventManager
{
    private SoundEvent[] onSoundEvent = Array.Empty<SoundEvent>();
    private MusicEvent[] onMusicEvent = Array.Empty<MusicEvent>();
    private SoundVolumeEvent[] onSoundVolumeEvent = Array.Empty<SoundVolumeEvent>();
    private MusicVolumeEvent[] onMusicVolumeEvent = Array.Empty<MusicVolumeEvent>();

    public delegate void SoundEvent(string name);

    public delegate void MusicEvent(int i);

    public delegate void SoundVolumeEvent(float volume);

    public delegate void MusicVolumeEvent(float volume);

    public void Sound(string name)
    {
        foreach (SoundEvent handler in onSoundEvent)
        {
            handler(name);
        }
    }

    public void Music(int i)
    {
        foreach (MusicEvent handler in onMusicEvent)
        {
            handler(i);
        }
    }

    public void SoundVolume(float volume)
    {
        foreach (SoundVolumeEvent handler in onSoundVolumeEvent)
        {
            handler(volume);
        }
    }

    public void MusicVolume(float volume)
    {
        foreach (MusicVolumeEvent handler in onMusicVolumeEvent)
        {
            handler(volume);
        }
    }

    public void SubscribeSound(SoundEvent handler) => onSoundEvent = Added(onSoundEvent, handler);

    public void UnsubscribeSound(SoundEvent handler) => onSoundEvent = Removed(onSoundEvent, handler);

    public void SubscribeMusic(MusicEvent handler) => onMusicEvent = Added(onMusicEvent, handler);

    public void UnsubscribeMusic(MusicEvent handler) => onMusicEvent = Removed(onMusicEvent, handler);

    public void SubscribeSoundVolume(SoundVolumeEvent handler) => onSoundVolumeEvent = Added(onSoundVolumeEvent, handler);

    public void UnsubscribeSoundVolume(SoundVolumeEvent handler) => onSoundVolumeEvent = Removed(onSoundVolumeEvent, handler);

    public void SubscribeMusicVolume(MusicVolumeEvent handler) => onMusicVolumeEvent = Added(onMusicVolumeEvent, handler);

    public void UnsubscribeMusicVolume(MusicVolumeEvent handler) => onMusicVolumeEvent = Removed(onMusicVolumeEvent, handler);

    private static T[] Added<T>(T[] handlers, T handler)
        where T : Delegate
    {
        var next = new T[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        return next;
    }

    // A handler is the same when both its object and its method are: delegate equality says exactly that.
    private static T[] Removed<T>(T[] handlers, T handler)
        where T : Delegate
    {
        int index = Array.FindIndex(handlers, h => h.Equals(handler));
        if (index < 0)
        {
            return handlers;
        }

        var next = new T[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        return next;
    }
}
