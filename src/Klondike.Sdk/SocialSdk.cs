using System;
using Klondike.Engine.Hosting;

namespace Klondike.Sdk;

/// <summary>Our stand-in for a social network's SDK: initialise once, then report app activations. One for each host.</summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp(GameLog log)
    {
        Activations++;
        log.Line("Social: app activated");
    }
}
