namespace Klondike.Game.Model.Solving;

/// <summary>
/// Which cards the solver sends home at once, without trying the other moves first. A card of
/// number r (the ace is 0) whose foundation takes it goes home safely when both foundations of the
/// other colour hold at least r cards and the other foundation of its own colour at least r - 1.
/// </summary>
/// <remarks>
/// Why no winning line is lost, although foundation cards may come back to the columns here: let H
/// be the cards numbered below r that are home. Every card below r - 1 is in H, so whatever can be
/// laid on a card of H is a card of H too: cards of H only ever hold cards of H, never a king, never
/// a stock card. Dropping from a winning line every move of a card of H (and the cards of H carried
/// along on a run) leaves a line that is still legal and still wins: no other card ever lay on them,
/// and their foundations only look fuller to the rest. In that line the only cards that fit on our
/// card, the two of the other colour numbered r - 1, never leave home, so it is never more than a
/// lone top card; dropping its own moves too (it is home from the start) wins as well. For a card on
/// top of the waste that holds in one-card draw only: in three-card draw a card taken out of the
/// waste changes which cards the later turns show, so there it is never sent home unasked.
/// </remarks>
internal static class SafeHome
{
    /// <summary>The suit's place among the four blocks of faces: 0 clubs, 1 spades (black), 2 diamonds, 3 hearts (red).</summary>
    public static int Block(int face) => face / PlayingCard.SUIT_SIZE;

    /// <summary>True when the card, whose foundation takes it, may go home at once; <paramref name="home"/> holds each block's foundation count.</summary>
    public static bool Holds(int face, System.ReadOnlySpan<int> home)
    {
        int block = Block(face);
        int number = face % PlayingCard.SUIT_SIZE;

        // Blocks 0 and 1 are black, 2 and 3 red: block ^ 1 is the other suit of the colour, ^ 2 and ^ 3 the other colour's.
        return home[block ^ 2] >= number && home[block ^ 3] >= number && home[block ^ 1] >= number - 1;
    }
}
