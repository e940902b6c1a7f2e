using System;
using System.Collections.Generic;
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
    private readonly Dictionary<PlayingCard, TableCard> cards = new();

    private ModelTable()
    {
    }

    public List<TableCard> Stock { get; } = new();

    public List<List<TableCard>> Foundations { get; } = Enumerable.Range(0, 4).Select(_ => new List<TableCard>()).ToList();

    public List<List<TableCard>> Columns { get; } = Enumerable.Range(0, 7).Select(_ => new List<TableCard>()).ToList();

    public TableView View => new(Stock, Foundations, Columns);

    /// <summary>The card of that name ("7H", "TS"), wherever it lies.</summary>
    public TableCard this[string name] => cards[Value(name)];

    public static ModelTable Parse(string text)
    {
        var table = new ModelTable();
        TablePosition position = TablePosition.Parse(text);
        for (int i = 0; i < 7; i++)
        {
            table.Columns[i].AddRange(position.ColumnCards(i).Select(table.Make));
        }

        for (int i = 0; i < 4; i++)
        {
            table.Foundations[i].AddRange(position.FoundationCards(i).Select(table.Make));
        }

        List<TableCard> named = position.StockCards.Select(table.Make).ToList();
        if (!position.KeepsRestOffTable)
        {
            table.Stock.AddRange(PlayingCard.All.Where(c => !table.cards.ContainsKey(c)).Select(c => table.Make("-" + c)));
        }

        table.Stock.AddRange(named);
        return table;
    }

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

    private TableCard Make(string name)
    {
        var card = new TableCard(Value(name), !name.StartsWith('-'));
        if (!cards.TryAdd(card.Value, card))
        {
            throw new ArgumentException("card named twice: " + name, nameof(name));
        }

        return card;
    }
}
