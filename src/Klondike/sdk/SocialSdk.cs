using System;
using Klondike.Platform.Hosting;

namespace Klondike.Sdk;

/// <summary>Our stand-in for a social network's SDK: initialise once, then report app activations.</summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    public static int Activations { get; private set; }

    public static void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public static void ActivateApp(GameLog log)
    {
        Activations++;
        log.Line("Social: app activated");
    }
}
