namespace Klondike.Game.Model;

/// <summary>A group picked up from a pile and not yet put down: the place of its first card and how many cards it holds.</summary>
public readonly record struct HeldCards(Pile From, int Index, int Count);
