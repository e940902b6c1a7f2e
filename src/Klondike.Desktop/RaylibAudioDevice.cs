using System;
using System.Collections.Generic;
using Klondike.Platform.Audio;
using Raylib_cs;
using RaySound = Raylib_cs.Sound;

namespace Klondike.Desktop;

/// <summary>
/// raylib's audio output. Each clip is loaded once; a clip played again while it still sounds is
/// played through another alias of the same samples, so plays overlap. A machine with no audio
/// device plays nothing (the host writes one log line).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Plays of one clip sounding at once; beyond this the oldest is restarted.</summary>
    private const int MaxVoices = 8;

    private readonly Dictionary<SoundClip, List<RaySound>> voices = new(ReferenceEqualityComparer.Instance);

    public RaylibAudioDevice()
    {
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    public void PlayOnce(SoundClip clip, float volume)
    {
        if (!IsAvailable || clip.Samples.Length == 0)
        {
            return;
        }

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

    public void Dispose()
    {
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
