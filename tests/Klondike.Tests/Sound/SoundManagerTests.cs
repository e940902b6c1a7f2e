using System;
using System.Linq;
using Klondike.Engine.Audio;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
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

        table.Services.Sounds.Sound(name);

        Assert.Equal(clip == null ? Array.Empty<string>() : new[] { clip }, host.Speaker.Played.Select(p => p.Clip));
    }

    [Fact]
    public void EffectsFollowTheVolumeAndTheMuteIndependently()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Speaker.Played.Clear();

        table.Services.Sounds.SoundVolume(0f);
        table.Services.Sounds.Sound("drop");
        table.Services.Sounds.SoundVolume(1f);
        table.Services.Sounds.Sound("drop");
        table.Services.Sounds.Sound("enable");
        table.Services.Sounds.Sound("drop");
        table.Services.Player!.Enable();
        table.Services.Sounds.Sound("drop");

        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, host.Speaker.Played.Select(p => p.Volume));
    }

    [Fact]
    public void EveryRunStartsUnmutedWithOnePlayer()
    {
        using (Table muted = Table.Start())
        {
            muted.Services.Sounds.Sound("enable");
        }

        using Table table = Table.Start();
        table.Host.Speaker.Played.Clear();
        table.Services.Sounds.Sound("touch");

        Assert.Equal(new[] { ("touch", 1f) }, table.Host.Speaker.Played);
    }

    // Two games in one process, even on one thread: one game's player, hub and mute are no other game's.
    [Fact]
    public void TwoGamesOnOneThreadEachHaveTheirOwnPlayerHubAndMute()
    {
        using Table here = Table.Start();
        using Table there = Table.Start();
        here.Host.Speaker.Played.Clear();
        there.Host.Speaker.Played.Clear();

        there.Services.Sounds.Sound("enable");
        there.Services.Sounds.Sound("drop");
        here.Services.Sounds.Sound("touch");

        Assert.NotNull(here.Services.Player);
        Assert.NotSame(here.Services.Player, there.Services.Player);
        Assert.Equal(new[] { ("drop", 0f) }, there.Host.Speaker.Played);
        Assert.Equal(new[] { ("touch", 1f) }, here.Host.Speaker.Played);
    }

    [Fact]
    public void ADisabledPlayerHearsNothing()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        SceneObject player = table.Services.Player!.GameObject;
        host.Speaker.Played.Clear();

        player.SetActive(false);
        table.Services.Sounds.Sound("touch");
        player.SetActive(true);
        table.Services.Sounds.Sound("drop");

        Assert.Equal(new[] { "drop" }, host.Speaker.Played.Select(p => p.Clip));
    }

    [Fact]
    public void MusicPlaysATrackOnceAndAMissingTrackIsOnlyLogged()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        host.Resources.Register(SoundManager.MUSIC_PATH + "1", _ => new SoundClip("music1", new float[100], SoundSynth.SAMPLE_RATE));
        host.Speaker.Played.Clear();

        table.Services.Sounds.Music(0);
        table.Services.Sounds.Music(0);
        table.Services.Sounds.Music(4);
        table.Services.Sounds.Music(0);

        Assert.Equal(new[] { "music1", "music1" }, host.Speaker.Played.Select(p => p.Clip));
        Assert.Contains("music not found: Sounds/music5", host.Log.Lines);
        Assert.Equal(2, host.Log.Lines.Count(l => l == "music1"));
    }
}
