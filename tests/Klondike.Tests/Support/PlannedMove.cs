using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>One move a test's player means to make: the cards from a place of a pile to another pile, or a tap on the stock.</summary>
public readonly record struct PlannedMove(Pile From, int Index, Pile To)
{
    public static PlannedMove StockTap => new(Pile.Stock, -1, Pile.Stock);

    public bool IsStockTap => Index < 0;

    public override string ToString() => IsStockTap ? "tap" : From + ":" + Index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">" + To;
}
