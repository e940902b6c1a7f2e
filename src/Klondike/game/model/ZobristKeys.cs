namespace Klondike.Game.Model;

/// <summary>
/// The random keys of a table's hash: one for every card, face and place it can lie at, and one for
/// every count of recycles. A table's hash is the exclusive or of the keys of what it holds, so a step
/// changes it by the keys of the few places it changes.
/// </summary>
internal static class ZobristKeys
{
    /// <summary>A card and its face: 52 cards, each face down or up.</summary>
    private const int CardFaces = 2 * PlayingCard.COUNT;

    private const int RecycleKeys = 64;

    private static readonly ulong[] place = RandomKeys.Make(Pile.COUNT * CardTable.CAPACITY * CardFaces, 0x5EED_CA2D_0000_0001UL);
    private static readonly ulong[] recycle = RandomKeys.Make(RecycleKeys, 0x5EED_CA2D_0000_0002UL);

    /// <summary>The key of a card with its face (as its byte) at a place of a pile.</summary>
    public static ulong Of(int pileSlot, byte bits) => place[pileSlot * CardFaces + ((bits & 0x3F) << 1) + (bits >> 7)];

    public static ulong OfRecycles(int recycles) => recycle[recycles & (RecycleKeys - 1)];
}
