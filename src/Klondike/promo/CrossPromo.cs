using Klondike.Platform;

namespace Klondike.Promo;

/// <summary>The panel that advertises another app of ours.</summary>
public sealed class CrossPromo : Component
{
    public const string ObjectName = "CrossPromo";

    public void Show(string? pid)
    {
    }
}
