namespace Klondike.Game.Model.Solving;

/// <summary>
/// The random keys of a position's key for the search (see <see cref="Solver"/>): one for each card
/// face up on what it lies on, and the mixing that joins them with the sets of cards and counts.
/// </summary>
internal static class PositionKeys
{
    /// <summary>What a face-up card lies on, when it lies on the foot of a column.</summary>
    public const int FOOT = PlayingCard.COUNT;

    // What a face-up card can lie on: a card, the foot of a column, or one of 26 pairs of twins.
    private const int Unders = PlayingCard.COUNT + 1 + PlayingCard.COUNT / 2;

    private static readonly ulong[] faceUp = RandomKeys.Make(PlayingCard.COUNT * Unders, 0x5017_E2C0_0000_0001UL);

    // Each card's pair of twins as an under: their number, then their colour.
    private static readonly byte[] twins = MakeTwins();

    /// <summary>What a card lies on when it lies on one of two twins: their number and colour.</summary>
    public static int TwinsOf(int face) => twins[face];

    /// <summary>The key of a face-up column card lying on <paramref name="under"/>: a card, <see cref="FOOT"/>, or <see cref="TwinsOf"/>.</summary>
    public static ulong FaceUp(int face, int under) => faceUp[face * Unders + under];

    /// <summary>A 64-bit mix (MurmurHash3's finaliser): sets of cards and counts become keys.</summary>
    public static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xFF51_AFD7_ED55_8CCDUL;
        x ^= x >> 33;
        x *= 0xC4CE_B9FE_1A85_EC53UL;
        x ^= x >> 33;
        return x;
    }

    private static byte[] MakeTwins()
    {
        var under = new byte[PlayingCard.COUNT];
        for (int face = 0; face < PlayingCard.COUNT; face++)
        {
            under[face] = (byte)(FOOT + 1 + (face % PlayingCard.SUIT_SIZE) * 2 + (face >= 2 * PlayingCard.SUIT_SIZE ? 1 : 0));
        }

        return under;
    }
}
