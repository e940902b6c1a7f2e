using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Engine.Input;

/// <summary>What each frame's components read of the keys and buttons: nothing lost, nothing seen twice.</summary>
public sealed class InputStateTests
{
    [Fact]
    public void KeysComeInTheOrderPressedAndAKeyPressedTwiceInOneFrameCountsTwice()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var seen = new List<string>();
        Reader.On(host, "first", seen, uses: null);

        host.Pointer.PressKey(Key.Tab);
        host.Pointer.PressKey(Key.Left);
        host.Pointer.PressKey(Key.Tab);
        host.Step();
        host.Step();

        Assert.Equal(new[] { "first: Tab Left Tab", "first: " }, seen);
    }

    [Fact]
    public void AKeyAComponentUsesIsNotSeenByTheComponentsUpdatedAfterItInThatFrame()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var seen = new List<string>();
        Reader.On(host, "table", seen, uses: Key.Space);
        Reader.On(host, "screens", seen, uses: null);

        host.Pointer.PressKey(Key.Space);
        host.Pointer.PressKey(Key.P);
        host.Step();

        Assert.Equal(new[] { "table: Space P", "screens: P" }, seen);
        Assert.True(host.Input.AnyKeyDown, "a used key is still a key the frame saw");

        // The next frame starts with every key free again.
        seen.Clear();
        host.Pointer.PressKey(Key.Space);
        host.Step();
        Assert.Equal(new[] { "table: Space", "screens: " }, seen);
    }

    [Fact]
    public void PressesOfBothButtonsQueuedInOneGoComeOneAFrameInTheirOrder()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var frames = new List<string>();
        host.Pointer.Press(new Vector2(10f, 10f));
        host.Pointer.Release();
        host.Pointer.PressSecondary(new Vector2(20f, 20f));
        host.Pointer.Press(new Vector2(30f, 30f));
        host.Pointer.Release();

        for (int i = 0; i < 6; i++)
        {
            host.Step();
            InputState input = host.Input;
            frames.Add(input.RawPointerDown ? "down" : input.RawPointerUp ? "up" : input.RawSecondaryDown ? "secondary" : "nothing");
        }

        Assert.Equal(new[] { "down", "up", "secondary", "down", "up", "nothing" }, frames);
    }

    /// <summary>Notes the keys it reads in every update, and uses one if told to.</summary>
    private sealed class Reader : Component
    {
        private string name = string.Empty;
        private List<string> seen = new();
        private Key? uses;

        public static void On(GameHost host, string name, List<string> seen, Key? uses)
        {
            Reader reader = host.Scene.Create(name).AddComponent<Reader>();
            reader.name = name;
            reader.seen = seen;
            reader.uses = uses;
        }

        protected internal override void Update()
        {
            seen.Add(name + ": " + string.Join(" ", Host.Input.KeysDown.Select(k => k.ToString())));
            if (uses is Key key && Host.Input.GetKeyDown(key))
            {
                Host.Input.UseKey(key);
            }
        }
    }
}
