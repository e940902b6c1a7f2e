using System;
using System.Linq;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>Whatever a component throws, the loop logs one line, ends that call only, and the next frame runs.</summary>
public sealed class FrameLoopFaultTests
{
    [Theory]
    [InlineData("a message with a lone surrogate")]
    [InlineData("a message that cannot be read")]
    public void AFaultEndsOnlyItsOwnCallFrameAfterFrame(string fault)
    {
        using HeadlessHost host = HeadlessHost.Create();
        Faulty faulty = host.Scene.Create("Faulty").AddComponent<Faulty>();
        faulty.Fault = fault;

        host.Step(3);

        Assert.Equal(3, faulty.Updates);
        Assert.Equal(3, host.Log.Lines.Count(l => l.StartsWith("Exception in Faulty on Faulty: ", StringComparison.Ordinal)));
        Assert.True(host.Log.WritesFile);
    }

    private sealed class Faulty : Component
    {
        public string Fault { get; set; } = string.Empty;

        public int Updates { get; private set; }

        protected internal override void Update()
        {
            Updates++;
            throw Fault == "a message that cannot be read" ? new UnreadableException() : new InvalidOperationException("clickURL \uD800 is not a link");
        }
    }

    private sealed class UnreadableException : Exception
    {
        public override string Message => throw new FormatException("the message itself fails");
    }
}
