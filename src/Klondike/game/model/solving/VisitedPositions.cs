using System;

namespace Klondike.Game.Model.Solving;

/// <summary>
/// The positions a search has been to, by key, in a table of fixed size. A full neighbourhood gives
/// up an old entry: the search may then come to a position twice, which costs time but never an
/// answer, since a position is only ever taken for visited when it was. Each search starts a new
/// generation instead of clearing the table, so a quick question costs no more than its own entries.
/// </summary>
internal sealed class VisitedPositions
{
    // Entries are the key's upper 56 bits with the generation in the low byte; 0 never matches.
    private const ulong GenerationMask = 0xFF;
    private const int Neighbourhood = 8;

    private readonly ulong[] entries;
    private readonly int mask;
    private ulong generation;

    /// <summary>A table of 2 to the power <paramref name="bits"/> entries, 8 bytes each.</summary>
    public VisitedPositions(int bits)
    {
        entries = new ulong[1 << bits];
        mask = entries.Length - 1;
    }

    /// <summary>Entries the table holds at most.</summary>
    public int Capacity => entries.Length;

    /// <summary>Forgets every position, by starting a new generation.</summary>
    public void Clear()
    {
        generation++;
        if (generation > GenerationMask)
        {
            Array.Clear(entries);
            generation = 1;
        }
    }

    /// <summary>True when the position was noted already; notes nothing.</summary>
    public bool Contains(ulong key)
    {
        ulong entry = (key & ~GenerationMask) | generation;
        int start = (int)(key >> 40) & mask;
        for (int k = 0; k < Neighbourhood; k++)
        {
            ulong found = entries[(start + k) & mask];
            if (found == entry)
            {
                return true;
            }

            if ((found & GenerationMask) != generation)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>Notes the position; false when it was noted already.</summary>
    public bool Add(ulong key)
    {
        ulong entry = (key & ~GenerationMask) | generation;
        int start = (int)(key >> 40) & mask;
        for (int k = 0; k < Neighbourhood; k++)
        {
            int i = (start + k) & mask;
            ulong found = entries[i];
            if (found == entry)
            {
                return false;
            }

            if ((found & GenerationMask) != generation)
            {
                entries[i] = entry;
                return true;
            }
        }

        // The neighbourhood is full: one of its entries, chosen by the key, is given up.
        entries[(start + (int)(key & (Neighbourhood - 1))) & mask] = entry;
        return true;
    }
}
