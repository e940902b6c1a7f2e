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

    private static readonly ulong[] place = Make(Pile.COUNT * CardTable.CAPACITY * CardFaces, 0x5EED_CA2D_0000_0001UL);
    private static readonly ulong[] recycle = Make(RecycleKeys, 0x5EED_CA2D_0000_0002UL);

    /// <summary>The key of a card with its face (as its byte) at a place of a pile.</summary>
    public static ulong Of(int pileSlot, byte bits) => place[pileSlot * CardFaces + ((bits & 0x3F) << 1) + (bits >> 7)];

    public static ulong OfRecycles(int recycles) => recycle[recycles & (RecycleKeys - 1)];

    // SplitMix64 from a fixed seed: the same keys in every run, so a hash can be kept or compared across runs.
    private static ulong[] Make(int count, ulong seed)
    {
        var keys = new ulong[count];
        ulong state = seed;
        for (int i = 0; i < count; i++)
        {
            state += 0x9E37_79B9_7F4A_7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EBUL;
            keys[i] = z ^ (z >> 31);
        }

        return keys;
    }
}
