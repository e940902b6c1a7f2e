using System;

namespace Klondike.Sound;

/// <summary>
/// The hub for sound requests. Handler lists are replaced whole on every change, so a raise in
/// progress keeps calling the handlers it started with. Each thread has its own lists (none
/// until the first subscription).
/// </summary>
public static class EventManager
{
    // A game runs on one thread, and tests run several games on their own threads at once: each hears only its own.
    [ThreadStatic]
    private static SoundEvent[]? onSoundEvent;
    [ThreadStatic]
    private static MusicEvent[]? onMusicEvent;
    [ThreadStatic]
    private static SoundVolumeEvent[]? onSoundVolumeEvent;
    [ThreadStatic]
    private static MusicVolumeEvent[]? onMusicVolumeEvent;

    public delegate void SoundEvent(string name);

    public delegate void MusicEvent(int i);

    public delegate void SoundVolumeEvent(float volume);

    public delegate void MusicVolumeEvent(float volume);

    public static void Sound(string name)
    {
        foreach (SoundEvent handler in onSoundEvent ?? Array.Empty<SoundEvent>())
        {
            handler(name);
        }
    }

    public static void Music(int i)
    {
        foreach (MusicEvent handler in onMusicEvent ?? Array.Empty<MusicEvent>())
        {
            handler(i);
        }
    }

    public static void SoundVolume(float volume)
    {
        foreach (SoundVolumeEvent handler in onSoundVolumeEvent ?? Array.Empty<SoundVolumeEvent>())
        {
            handler(volume);
        }
    }

    public static void MusicVolume(float volume)
    {
        foreach (MusicVolumeEvent handler in onMusicVolumeEvent ?? Array.Empty<MusicVolumeEvent>())
        {
            handler(volume);
        }
    }

    public static void SubscribeSound(SoundEvent handler) => onSoundEvent = Added(onSoundEvent, handler);

    public static void UnsubscribeSound(SoundEvent handler) => onSoundEvent = Removed(onSoundEvent, handler);

    public static void SubscribeMusic(MusicEvent handler) => onMusicEvent = Added(onMusicEvent, handler);

    public static void UnsubscribeMusic(MusicEvent handler) => onMusicEvent = Removed(onMusicEvent, handler);

    public static void SubscribeSoundVolume(SoundVolumeEvent handler) => onSoundVolumeEvent = Added(onSoundVolumeEvent, handler);

    public static void UnsubscribeSoundVolume(SoundVolumeEvent handler) => onSoundVolumeEvent = Removed(onSoundVolumeEvent, handler);

    public static void SubscribeMusicVolume(MusicVolumeEvent handler) => onMusicVolumeEvent = Added(onMusicVolumeEvent, handler);

    public static void UnsubscribeMusicVolume(MusicVolumeEvent handler) => onMusicVolumeEvent = Removed(onMusicVolumeEvent, handler);

    private static T[] Added<T>(T[]? handlers, T handler)
        where T : Delegate
    {
        handlers ??= Array.Empty<T>();
        var next = new T[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        return next;
    }

    // A handler is the same when both its object and its method are: delegate equality says exactly that.
    private static T[] Removed<T>(T[]? handlers, T handler)
        where T : Delegate
    {
        handlers ??= Array.Empty<T>();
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
