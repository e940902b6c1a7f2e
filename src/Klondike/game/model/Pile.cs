using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// One pile of the table: the stock, foundation 0 to 3 or column 0 to 6. Held as its number among
/// the twelve, in the order the saved game writes them: 0 the stock, 1 to 4 the foundations, 5 to 11 the columns.
/// </summary>
public readonly record struct Pile
{
    /// <summary>Piles on the table.</summary>
    public const int COUNT = 12;

    public const int FOUNDATIONS = 4;

    public const int COLUMNS = 7;

    private const int FirstFoundation = 1;
    private const int FirstColumn = FirstFoundation + FOUNDATIONS;

    private readonly byte number;

    public Pile(PileKind kind, int index)
    {
        number = (byte)(kind switch
        {
            PileKind.Stock => 0,
            PileKind.Foundation => FirstFoundation + index,
            _ => FirstColumn + index,
        });
    }

    private Pile(int number)
    {
        this.number = (byte)number;
    }

    public static Pile Stock => default;

    /// <summary>The pile's number among the twelve, 0 to 11.</summary>
    public int Number => number;

    public PileKind Kind => number == 0 ? PileKind.Stock : number < FirstColumn ? PileKind.Foundation : PileKind.Column;

    /// <summary>0 for the stock, 0 to 3 for a foundation, 0 to 6 for a column.</summary>
    public int Index => number == 0 ? 0 : number < FirstColumn ? number - FirstFoundation : number - FirstColumn;

    public static Pile Foundation(int index) => new(FirstFoundation + index);

    public static Pile Column(int index) => new(FirstColumn + index);

    /// <summary>The pile of a number among the twelve.</summary>
    public static Pile FromNumber(int number) => new(number);

    /// <summary>"s", "f0" to "f3", "c0" to "c6".</summary>
    public override string ToString() => Kind switch
    {
        PileKind.Stock => "s",
        PileKind.Foundation => "f" + Index.ToString(CultureInfo.InvariantCulture),
        _ => "c" + Index.ToString(CultureInfo.InvariantCulture),
    };
}
