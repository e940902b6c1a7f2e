using System;

namespace Klondike.Sdk;

/// <summary>The five things an ad reports.</summary>
public sealed class AdEvents
{
    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    internal void Loaded() => OnAdLoaded?.Invoke();

    internal void FailedToLoad(string message) => OnAdFailedToLoad?.Invoke(message);

    internal void Opening() => OnAdOpening?.Invoke();

    internal void Closed() => OnAdClosed?.Invoke();

    internal void LeavingApplication() => OnAdLeavingApplication?.Invoke();
}
