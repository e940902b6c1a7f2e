using System;
using System.Linq;
using Klondike.Platform.Audio;
using Klondike.Platform.Hosting;
using Klondike.Platform.Scenes;
using Klondike.Sound;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Sound;

public class SoundManagerTests
{
    [Theory]
    [InlineData("touch", "touch")]
    [InlineData("drop", "drop")]
    [InlineData("completed", "completed")]
    [InlineData("Touch", null)]
    [InlineData("DROP", null)]
    [InlineData("", null)]
    [InlineData("music", null)]
    public void EachEffectNamePlaysItsClipOnceAndOtherNamesNothing(string name, string? clip)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Speaker.Played.Clear();

        EventManager.Sound(name);

        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, host.Speaker.Played.Select(p => p.Clip));
    }

    [Fact]
    public void EffectsFollowTheVolumeAndTheMuteIndependently()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Speaker.Played.Clear();

        EventManager.SoundVolume(0f);
        EventManager.Sound("drop");
        EventManager.SoundVolume(1f);
        EventManager.Sound("drop");
        EventManager.Sound("enable");
        EventManager.Sound("drop");
        SoundManager.GetInstance()!.Enable();
        EventManager.Sound("drop");

        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, host.Speaker.Played.Select(p => p.Volume));
    }

    [Fact]
    public void EveryRunStartsUnmutedWithOnePlayer()
    {
        using (Table muted = Table.Start())
        {
            EventManager.Sound("enable");
        }

        using Table table = Table.Start();
        table.Host.Speaker.Played.Clear();
        EventManager.Sound("touch");

        Assert.Equal(new[] { ("touch", 1f) }, table.Host.Speaker.Played);
    }

    // Tests run side by side, each game on its own thread: one game's player, hub and mute are no other game's.
    [Fact]
    public void AGameOnAnotherThreadHasItsOwnPlayerHubAndMute()
    {
        using Table here = Table.Start();
        SoundManager player = SoundManager.GetInstance()!;
        here.Host.Speaker.Played.Clear();
        SoundManager? otherPlayer = null;
        (string Clip, float Volume)[] otherPlayed = Array.Empty<(string, float)>();

        OtherThread.Run(() =>
        {
            using Table there = Table.Start();
            otherPlayer = SoundManager.GetInstance();
            there.Host.Speaker.Played.Clear();
            EventManager.Sound("enable");
            EventManager.Sound("drop");
            otherPlayed = there.Host.Speaker.Played.ToArray();
        });
        EventManager.Sound("touch");

        Assert.NotNull(otherPlayer);
        Assert.NotSame(player, otherPlayer);
        Assert.Equal(new[] { ("drop", 0f) }, otherPlayed);
        Assert.Equal(new[] { ("touch", 1f) }, here.Host.Speaker.Played);
        Assert.Same(player, SoundManager.GetInstance());
    }

    [Fact]
    public void ADisabledPlayerHearsNothing()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        SceneObject player = SoundManager.GetInstance()!.GameObject;
        host.Speaker.Played.Clear();

        player.SetActive(false);
        EventManager.Sound("touch");
        player.SetActive(true);
        EventManager.Sound("drop");

        Assert.Equal(new[] { "drop" }, host.Speaker.Played.Select(p => p.Clip));
    }

    [Fact]
    public void MusicPlaysATrackOnceAndAMissingTrackIsOnlyLogged()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Resources.Register(SoundManager.MUSIC_PATH + "1", _ => new SoundClip("music1", new float[100], SoundSynth.SAMPLE_RATE));
        host.Speaker.Played.Clear();

        EventManager.Music(0);
        EventManager.Music(0);
        EventManager.Music(4);
        EventManager.Music(0);

        Assert.Equal(new[] { "music1", "music1" }, host.Speaker.Played.Select(p => p.Clip));
        Assert.Contains("music not found: Sounds/music5", host.Log.Lines);
        Assert.Equal(2, host.Log.Lines.Count(l => l == "music1"));
    }
}
