namespace Klondike.Game.Model;

/// <summary>Random keys for hashing tables and positions, the same in every run.</summary>
internal static class RandomKeys
{
    // SplitMix64 from a fixed seed: the same keys in every run, so a hash can be kept or compared across runs.
    public static ulong[] Make(int count, ulong seed)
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
