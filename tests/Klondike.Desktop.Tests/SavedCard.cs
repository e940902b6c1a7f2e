namespace Klondike.Desktop.Tests;

/// <summary>One card of a saved pile: its face name ("Cards_0" to "Cards_51") and whether it lies face up.</summary>
public sealed record SavedCard(string Name, bool IsOpen)
{
    public override string ToString() => Name + (IsOpen ? "+" : "-");
}
