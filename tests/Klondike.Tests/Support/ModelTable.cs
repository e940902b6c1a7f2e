using System;
using System.Linq;
using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>
/// A position of the table model alone, no scene: written as <see cref="TablePosition.Parse"/> reads
/// it ("c0:-9C,7H f1:AS-3S s:-2D,5H"), with the unnamed cards face down under the stock, or left out
/// of the table with "off".
/// </summary>
public sealed class ModelTable
{
    private ModelTable(CardTable view)
    {
        View = view;
    }

    /// <summary>The model's table of the position.</summary>
    public CardTable View { get; }

    /// <summary>The card of that name ("7H", "TS").</summary>
    public PlayingCard this[string name] => Value(name);

    /// <summary>The stock and waste as the position writes them: "-2D,5D,4D".</summary>
    public string Deck => PileText(Pile.Stock);

    /// <summary>The position written as <see cref="TablePosition.Parse"/> reads it, as the scene's tests lay it.</summary>
    public static ModelTable Parse(string text) => new(TablePosition.Parse(text).ToModel());

    /// <summary>The card a name gives: "7H", "TS" or "10S", "KC", with or without a leading '-'.</summary>
    public static PlayingCard Value(string name)
    {
        string face = name.TrimStart('-').Replace("10", "T", StringComparison.Ordinal).ToUpperInvariant();
        int number = "A23456789TJQK".IndexOf(face[0], StringComparison.Ordinal);
        SUITS suit = face[1] switch
        {
            'D' => SUITS.Diamonds,
            'H' => SUITS.Hearts,
            'S' => SUITS.Spades,
            'C' => SUITS.Clubs,
            _ => throw new ArgumentException("not a suit: " + name, nameof(name)),
        };
        return new PlayingCard(suit, number);
    }

    /// <summary>One pile as the position writes it, bottom card first.</summary>
    public string PileText(Pile pile) => string.Join(",", Enumerable.Range(0, View.Count(pile)).Select(k => View[pile, k].ToString()));
}
