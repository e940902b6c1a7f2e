namespace Klondike.Config;

/// <summary>
/// How far the solver may search for each of the table's questions, in positions and in
/// milliseconds of the host's ticks, and the size of its table of positions. The headless tests
/// take small budgets and have every frame end once its questions are answered, so a test sees the
/// same answers in the same frames on any machine; the desktop never waits for them.
/// </summary>
public sealed record SolverLimits
{
    /// <summary>After each change of a classic table: can it still be won?</summary>
    public long CheckPositions { get; init; } = 2_000_000;

    public int CheckMilliseconds { get; init; } = 2_000;

    /// <summary>HINT: the first move of a winning line, if one is found this soon.</summary>
    public long HintPositions { get; init; } = 1_000_000;

    public int HintMilliseconds { get; init; } = 200;

    /// <summary>A winnable deal: positions for each shuffle, how many shuffles, and the time for them all.</summary>
    public long DealPositions { get; init; } = 300_000;

    public int DealShuffles { get; init; } = 2_000;

    public int DealMilliseconds { get; init; } = 3_000;

    /// <summary>The solver's table of positions seen holds 2 to this power of them, 8 bytes each.</summary>
    public int TableBits { get; init; } = 22;

    /// <summary>Each frame ends once the solver has answered the questions asked so far.</summary>
    public bool AnswersLandEachFrame { get; init; }

    /// <summary>Small budgets whose answers land each frame, as the headless tests run the game.</summary>
    public static SolverLimits Headless { get; } = new()
    {
        CheckPositions = 20_000,
        HintPositions = 20_000,
        DealPositions = 20_000,
        DealShuffles = 20,
        TableBits = 16,
        AnswersLandEachFrame = true,
    };
}
