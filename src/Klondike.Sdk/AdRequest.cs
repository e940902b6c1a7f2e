namespace Klondike.Sdk;

/// <summary>A request for an ad; ours carries nothing beyond the defaults.</summary>
public sealed class AdRequest
{
}
