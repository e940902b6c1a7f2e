using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// One change of the table, as a value: enough to make it and to take it back exactly. A move names
/// its two piles, how many cards it took, and whether it turned up the card it uncovered (its undo
/// turns that card down again); a turn or a recycle how many cards it turned; a reshuffle how many
/// cards it shows and the seed of its shuffle; a reveal its pile.
/// </summary>
public readonly record struct TableStep
{
    private readonly byte from;
    private readonly byte to;
    private readonly byte count;

    private TableStep(StepKind kind, Pile from, Pile to, int count, bool turnedUnder, int seed = 0)
    {
        Kind = kind;
        this.from = (byte)from.Number;
        this.to = (byte)to.Number;
        this.count = (byte)count;
        TurnedUnder = turnedUnder;
        Seed = seed;
    }

    public StepKind Kind { get; }

    public Pile From => Pile.FromNumber(from);

    public Pile To => Pile.FromNumber(to);

    public int Count => count;

    /// <summary>A move turned up the card it uncovered.</summary>
    public bool TurnedUnder { get; }

    /// <summary>A reshuffle's seed: the same seed shuffles the same way.</summary>
    public int Seed { get; }

    public static TableStep Moved(Pile from, Pile to, int count, bool turnedUnder) => new(StepKind.Move, from, to, count, turnedUnder);

    public static TableStep Turned(int count) => new(StepKind.Turn, Pile.Stock, Pile.Stock, count, false);

    public static TableStep Recycled(int count) => new(StepKind.Recycle, Pile.Stock, Pile.Stock, count, false);

    public static TableStep Reshuffled(int shown, int seed) => new(StepKind.Reshuffle, Pile.Stock, Pile.Stock, shown, false, seed);

    public static TableStep Revealed(Pile pile) => new(StepKind.Reveal, pile, pile, 1, false);

    public override string ToString() => Kind switch
    {
        StepKind.Move => string.Create(CultureInfo.InvariantCulture, $"move {Count} {From}>{To}{(TurnedUnder ? " turning" : string.Empty)}"),
        StepKind.Reveal => "reveal " + From,
        _ => string.Create(CultureInfo.InvariantCulture, $"{Kind.ToString().ToLowerInvariant()} {Count}"),
    };
}
