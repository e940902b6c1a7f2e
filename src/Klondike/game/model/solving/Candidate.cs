namespace Klondike.Game.Model.Solving;

/// <summary>
/// A move the search may try from a position: cards from the top of a column or a foundation onto
/// another pile, a run split off a face-up card that then goes home (one move, see
/// <see cref="Solver"/>), or a card of the stock played once the turns (and perhaps a recycle) have
/// brought it to the top of the waste. The more promising, the higher its score.
/// </summary>
internal readonly struct Candidate
{
    private Candidate(bool fromStock, int from, int to, int count, bool recycle, int score, int thenHome = 0)
    {
        FromStock = fromStock;
        ThenHome = (byte)thenHome;
        From = (byte)from;
        To = (byte)to;
        Count = (byte)count;
        Recycle = recycle;
        Score = (short)score;
    }

    /// <summary>A card of the stock, played from the top of the waste.</summary>
    public bool FromStock { get; }

    /// <summary>The pile the cards leave, by its number.</summary>
    public byte From { get; }

    /// <summary>The pile they go to, by its number.</summary>
    public byte To { get; }

    /// <summary>Cards moved; for a stock card, how many cards the waste holds once it is on top.</summary>
    public byte Count { get; }

    /// <summary>For a stock card: the waste is turned back over first, and the card comes in the next pass.</summary>
    public bool Recycle { get; }

    public short Score { get; }

    /// <summary>For a split: the foundation, by its pile's number, that the card the run lay on goes to next; 0 for none.</summary>
    public byte ThenHome { get; }

    public static Candidate Move(int from, int to, int count, int score) => new(false, from, to, count, false, score);

    public static Candidate SplitHome(int from, int to, int count, int home, int score) => new(false, from, to, count, false, score, home);

    public static Candidate Stock(int shown, bool recycle, int to, int score) => new(true, 0, to, shown, recycle, score);
}
