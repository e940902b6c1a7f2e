using System;
using Klondike.Engine.Audio;
using Klondike.Engine.Scenes;

namespace Klondike.Sound;

/// <summary>The game's three effects, made by code: a button click, a card landing and the win chime.</summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    public const string TOUCH_PATH = "Sounds/touch";
    public const string DROP_PATH = "Sounds/drop";
    public const string COMPLETED_PATH = "Sounds/completed";

    /// <summary>Puts the three effects into the resources under their paths.</summary>
    public static void Register(ResourceLoader resources)
    {
        resources.Register(TOUCH_PATH, _ => Touch());
        resources.Register(DROP_PATH, _ => Drop());
        resources.Register(COMPLETED_PATH, _ => Completed());
    }

    /// <summary>A short, bright tick: a fast-decaying high tone with a little noise on the attack.</summary>
    public static SoundClip Touch()
    {
        float[] samples = new float[Samples(0.035f)];
        var noise = new Random(7);
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SAMPLE_RATE;
            float body = MathF.Sin(2f * MathF.PI * 1900f * t) * MathF.Exp(-t * 160f);
            float snap = Noise(noise) * MathF.Exp(-t * 900f);
            samples[i] = body * 0.8f + snap * 0.5f;
        }

        return Finish("touch", samples, 0.6f);
    }

    /// <summary>A soft thud: low-passed noise over a low, quickly dying tone.</summary>
    public static SoundClip Drop()
    {
        float[] samples = new float[Samples(0.09f)];
        var noise = new Random(11);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / SAMPLE_RATE;
            low += (Noise(noise) - low) * 0.08f;
            float attack = MathF.Min(1f, t / 0.002f);
            float thump = MathF.Sin(2f * MathF.PI * (150f - 400f * t) * t) * MathF.Exp(-t * 45f);
            samples[i] = attack * (low * 3f * MathF.Exp(-t * 60f) + thump * 0.7f);
        }

        return Finish("drop", samples, 0.55f);
    }

    /// <summary>A short rising chime: four bell notes of a major arpeggio, each ringing on under the next.</summary>
    public static SoundClip Completed()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float Step = 0.11f;
        float[] samples = new float[Samples(Step * (notes.Length - 1) + 0.5f)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Samples(Step * n);
            for (int i = start; i < samples.Length; i++)
            {
                float t = (float)(i - start) / SAMPLE_RATE;
                float ring = MathF.Exp(-t * 7f) * MathF.Min(1f, t / 0.004f);
                float tone = MathF.Sin(2f * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2f * MathF.PI * notes[n] * 2.01f * t);
                samples[i] += tone * ring;
            }
        }

        return Finish("completed", samples, 0.7f);
    }

    // A seeded generator, so every run makes the same clips.
    private static float Noise(Random random) => random.NextSingle() * 2f - 1f;

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SAMPLE_RATE);

    // Scales to the wanted peak and fades the last milliseconds, so no clip ends in a click.
    private static SoundClip Finish(string name, float[] samples, float peak)
    {
        float max = 0f;
        foreach (float sample in samples)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }

        float gain = max > 0f ? peak / max : 0f;
        int fade = Math.Min(samples.Length, Samples(0.004f));
        for (int i = 0; i < samples.Length; i++)
        {
            int left = samples.Length - 1 - i;
            float tail = left < fade ? (float)left / fade : 1f;
            samples[i] *= gain * tail;
        }

        return new SoundClip(name, samples, SAMPLE_RATE);
    }
}
