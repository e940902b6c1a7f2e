using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>One pile of the table: the stock, foundation 0 to 3 or column 0 to 6.</summary>
public readonly record struct Pile(PileKind Kind, int Index)
{
    public static Pile Stock => new(PileKind.Stock, 0);

    public static Pile Foundation(int index) => new(PileKind.Foundation, index);

    public static Pile Column(int index) => new(PileKind.Column, index);

    /// <summary>"s", "f0" to "f3", "c0" to "c6".</summary>
    public override string ToString() => Kind switch
    {
        PileKind.Stock => "s",
        PileKind.Foundation => "f" + Index.ToString(CultureInfo.InvariantCulture),
        _ => "c" + Index.ToString(CultureInfo.InvariantCulture),
    };
}
