using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>
/// A position built for one test: named cards in chosen piles, laid out where and in the draw
/// order the game gives them, on a started table whose deal is over and whose input is open.
/// Cards are named by rank and suit ("7H", "TS" or "10S", "KC"); a leading '-' lays a card face
/// down ("-QD"). Unnamed cards go face down under the stock, or off the table.
/// </summary>
public sealed class TablePosition
{
    private const string Ranks = "A23456789TJQK";

    private readonly string[][] columns = Enumerable.Repeat(Array.Empty<string>(), 7).ToArray();
    private readonly string[][] foundations = Enumerable.Repeat(Array.Empty<string>(), 4).ToArray();
    private string[] stock = Array.Empty<string>();
    private bool restOffTable;
    private int drawCount = 3;

    /// <summary>Where unnamed cards wait when they are kept off the table: far from every pile.</summary>
    public static readonly Vector3 OffTable = new(100f, 100f, 0f);

    /// <summary>Column <paramref name="index"/> from its bottom card to its top card.</summary>
    public TablePosition Column(int index, params string[] cards)
    {
        columns[index] = cards;
        return this;
    }

    /// <summary>Foundation <paramref name="index"/> from its bottom card to its top card.</summary>
    public TablePosition Foundation(int index, params string[] cards)
    {
        foundations[index] = cards;
        return this;
    }

    /// <summary>Foundation <paramref name="index"/> holding the ace up to the given card of its suit.</summary>
    public TablePosition FoundationUpTo(int index, string top)
    {
        char suit = top[^1];
        int count = Ranks.IndexOf(top[0] == '1' ? 'T' : top[0], StringComparison.Ordinal) + 1;
        return Foundation(index, Ranks.Take(count).Select(r => r + suit.ToString()).ToArray());
    }

    /// <summary>The stock and waste from the bottom card up; the face-up cards at its end are the shown waste.</summary>
    public TablePosition Stock(params string[] cards)
    {
        stock = cards;
        return this;
    }

    /// <summary>Unnamed cards stay out of every pile, face down and out of sight.</summary>
    public TablePosition RestOffTable()
    {
        restOffTable = true;
        return this;
    }

    /// <summary>The names given for column <paramref name="index"/>, bottom card first.</summary>
    public IReadOnlyList<string> ColumnCards(int index) => columns[index];

    /// <summary>The names given for foundation <paramref name="index"/>, bottom card first.</summary>
    public IReadOnlyList<string> FoundationCards(int index) => foundations[index];

    /// <summary>The names given for the stock, bottom card first.</summary>
    public IReadOnlyList<string> StockCards => stock;

    /// <summary>True when the unnamed cards are kept out of every pile.</summary>
    public bool KeepsRestOffTable => restOffTable;

    /// <summary>One-card or three-card draw.</summary>
    public TablePosition Draw(int cards)
    {
        drawCount = cards;
        return this;
    }

    /// <summary>
    /// A position written on one line: "c0:-9C,7H f1:AS-3S s:-2D,5H" puts those cards on column 0,
    /// foundation 1 (the ace to the three) and the stock; "draw1" asks for one-card draw, "off" keeps
    /// the rest off the table.
    /// </summary>
    public static TablePosition Parse(string text)
    {
        var position = new TablePosition();
        foreach (string token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "draw1")
            {
                position.Draw(1);
                continue;
            }

            if (token == "off")
            {
                position.RestOffTable();
                continue;
            }

            int colon = token.IndexOf(':', StringComparison.Ordinal);
            string[] cards = token[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(Expand).ToArray();
            string pile = token[..colon];
            if (pile == "s")
            {
                position.Stock(cards);
            }
            else if (pile[0] == 'c')
            {
                position.Column(int.Parse(pile[1..], System.Globalization.CultureInfo.InvariantCulture), cards);
            }
            else if (pile[0] == 'f')
            {
                position.Foundation(int.Parse(pile[1..], System.Globalization.CultureInfo.InvariantCulture), cards);
            }
            else
            {
                throw new ArgumentException("not a pile: " + token, nameof(text));
            }
        }

        return position;
    }

    // "AC-KC" is the run of one suit from the first card to the last, face up.
    private static IEnumerable<string> Expand(string item)
    {
        int dash = item.IndexOf('-', 1);
        if (dash < 0)
        {
            return new[] { item };
        }

        char suit = item[^1];
        int from = Ranks.IndexOf(item[0], StringComparison.Ordinal);
        int to = Ranks.IndexOf(item[dash + 1], StringComparison.Ordinal);
        return Ranks.Substring(from, to - from + 1).Select(r => r + suit.ToString());
    }

    /// <summary>Finishes the deal of the table, then lays out this position in its place, every card at rest.</summary>
    public GameScene LayOut(Table table)
    {
        table.FinishDeal();
        GameScene game = table.Scene;
        game.LayTable(ToModel(), drawCount == 3, OffTable);
        return game;
    }

    /// <summary>The position as a table of the model, its undo list empty.</summary>
    public CardTable ToModel()
    {
        var table = new CardTable();
        var named = new HashSet<PlayingCard>();
        for (int i = 0; i < columns.Length; i++)
        {
            foreach (string name in columns[i])
            {
                table.Put(Pile.Column(i), Make(name, named));
            }
        }

        for (int i = 0; i < foundations.Length; i++)
        {
            foreach (string name in foundations[i])
            {
                table.Put(Pile.Foundation(i), Make(name, named));
            }
        }

        var stockCards = stock.Select(name => Make(name, named)).ToList();
        if (!restOffTable)
        {
            foreach (PlayingCard card in PlayingCard.All.Where(c => !named.Contains(c)))
            {
                table.Put(Pile.Stock, new TableCard(card));
            }
        }

        foreach (TableCard card in stockCards)
        {
            table.Put(Pile.Stock, card);
        }

        return table;
    }

    private static TableCard Make(string name, HashSet<PlayingCard> named)
    {
        PlayingCard value = ModelTable.Value(name);
        if (!named.Add(value))
        {
            throw new ArgumentException("card named twice: " + name, nameof(name));
        }

        return new TableCard(value, !name.StartsWith('-'));
    }
}
