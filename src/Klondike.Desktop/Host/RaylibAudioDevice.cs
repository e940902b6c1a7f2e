using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Klondike.Engine.Hosting;
using Klondike.Engine.Audio;
using Raylib_cs;
using RaySound = Raylib_cs.Sound;

namespace Klondike.Desktop.Host;

/// <summary>
/// raylib's audio output. Each clip is loaded once; a clip played again while it still sounds is
/// played through another alias of the same samples, so plays overlap. The device is started on
/// a worker once the first frame is up, as the sound card takes its time to answer; a sound asked
/// for before then waits for it. A machine with no audio device plays nothing (one log line).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Plays of one clip sounding at once; beyond this the oldest is restarted.</summary>
    private const int MaxVoices = 8;

    /// <summary>Sounds asked for before the device was started are kept up to this many.</summary>
    private const int MaxWaiting = 16;

    private readonly Dictionary<SoundClip, List<RaySound>> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<(SoundClip Clip, float Volume)> waiting = new();
    private Task<bool>? starting;
    private bool settled;

    /// <summary>Where a missing device is reported; set once the host's log exists.</summary>
    public GameLog? Log { get; set; }

    /// <summary>True once the device has started and a sound card answered.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Starts the device on a worker thread; the frames go on meanwhile.</summary>
    public void Start() => starting ??= Task.Run(() =>
    {
        Raylib.InitAudioDevice();
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <summary>Once the device's start has ended: plays the sounds asked for before, or says there is no device.</summary>
    public void PlayWaiting()
    {
        if (!settled && starting != null)
        {
            Settle(wait: false);
        }
    }

    public void PlayOnce(SoundClip clip, float volume)
    {
        if (clip.Samples.Length == 0)
        {
            return;
        }

        // Before the start a sound waits its turn; once the start is under way it waits for the device.
        if (!Settle(wait: starting != null))
        {
            if (waiting.Count < MaxWaiting)
            {
                waiting.Add((clip, volume));
            }

            return;
        }

        if (IsAvailable)
        {
            Play(clip, volume);
        }
    }

    public void Dispose()
    {
        Settle(wait: true);
        foreach (List<RaySound> list in voices.Values)
        {
            for (int i = list.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(list[i]);
            }

            Raylib.UnloadSound(list[0]);
        }

        voices.Clear();
        if (IsAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>True once the start has ended, which it is waited for when asked; the waiting sounds play then.</summary>
    private bool Settle(bool wait)
    {
        if (settled)
        {
            return true;
        }

        if (starting == null || (!wait && !starting.IsCompleted))
        {
            return false;
        }

        settled = true;
        IsAvailable = starting.Result;
        if (!IsAvailable)
        {
            Log?.Line("No audio device; the game plays without sound");
        }
        else
        {
            foreach ((SoundClip clip, float volume) in waiting)
            {
                Play(clip, volume);
            }
        }

        waiting.Clear();
        return true;
    }

    private void Play(SoundClip clip, float volume)
    {

        if (!voices.TryGetValue(clip, out List<RaySound>? list))
        {
            list = new List<RaySound> { Load(clip) };
            voices[clip] = list;
        }

        RaySound voice = default;
        bool free = false;
        foreach (RaySound candidate in list)
        {
            if (!Raylib.IsSoundPlaying(candidate))
            {
                voice = candidate;
                free = true;
                break;
            }
        }

        if (!free)
        {
            if (list.Count < MaxVoices)
            {
                voice = Raylib.LoadSoundAlias(list[0]);
                list.Add(voice);
            }
            else
            {
                voice = list[0];
                Raylib.StopSound(voice);
            }
        }

        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    /// <summary>The clip's float samples as 16-bit mono, handed to raylib, which keeps its own copy.</summary>
    private static unsafe RaySound Load(SoundClip clip)
    {
        short[] samples = new short[clip.Samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
