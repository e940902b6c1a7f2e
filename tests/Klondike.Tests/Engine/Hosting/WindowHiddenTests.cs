using System.Collections.Generic;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>A window that goes out of sight and comes back is told to every started component, once each way.</summary>
public sealed class WindowHiddenTests
{
    [Fact]
    public void StartedComponentsHearTheWindowGoAndComeBackOnceEach()
    {
        using HeadlessHost host = HeadlessHost.Create();
        Listener started = host.Scene.Create("Started").AddComponent<Listener>();
        host.Step();
        Listener disabled = host.Scene.Create("Disabled").AddComponent<Listener>();
        host.Step();
        disabled.GameObject.SetActive(false);

        host.FixedScreen.Hidden = true;
        host.Step(3);
        Assert.True(host.WindowHidden);
        host.FixedScreen.Hidden = false;
        host.Step(3);

        Assert.Equal(new[] { true, false }, started.Heard);
        Assert.Empty(disabled.Heard);
        Assert.False(host.WindowHidden);
    }

    private sealed class Listener : Component
    {
        public List<bool> Heard { get; } = new();

        protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
    }
}
