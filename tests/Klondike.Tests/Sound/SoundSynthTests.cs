using System;
using System.Linq;
using Klondike.Engine.Audio;
using Klondike.Sound;
using Xunit;

namespace Klondike.Tests.Sound;

public class SoundSynthTests
{
    [Theory]
    [InlineData("touch", 0.02f, 0.06f)]
    [InlineData("drop", 0.05f, 0.15f)]
    [InlineData("completed", 0.5f, 1.2f)]
    public void EffectsAreShortMonoClipsThatEndInSilence(string name, float shortest, float longest)
    {
        SoundClip clip = Make(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, shortest, longest);
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(clip.Samples, Make(name).Samples);
    }

    [Fact]
    public void TheChimeRises()
    {
        SoundClip clip = SoundSynth.Completed();

        Assert.True(Crossings(clip, 0f, 0.1f) * 1.5f < Crossings(clip, 0.35f, 0.45f));
    }

    private static SoundClip Make(string name) => name switch
    {
        "touch" => SoundSynth.Touch(),
        "drop" => SoundSynth.Drop(),
        _ => SoundSynth.Completed(),
    };

    private static int Crossings(SoundClip clip, float from, float to)
    {
        int start = (int)(from * clip.SampleRate);
        int end = (int)(to * clip.SampleRate);
        int count = 0;
        for (int i = start + 1; i < end; i++)
        {
            if (clip.Samples[i - 1] < 0f != clip.Samples[i] < 0f)
            {
                count++;
            }
        }

        return count;
    }
}
