using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Game.Model;
using Card = Klondike.Game.GameScene.Card;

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

    /// <summary>The pile named as in <see cref="Parse"/>: "c3", "f0" or "s".</summary>
    public static List<Card> Pile(GameScene game, string name) => name[0] switch
    {
        's' => game.deck,
        'c' => game.slots[name[1] - '0'],
        'f' => game.stacks[name[1] - '0'],
        _ => throw new ArgumentException("not a pile: " + name, nameof(name)),
    };

    /// <summary>The pile's name as in <see cref="Parse"/>, or "none".</summary>
    public static string NameOf(GameScene game, Card card)
    {
        if (game.deck.Contains(card))
        {
            return "s";
        }

        int f = game.stacks.FindIndex(s => s.Contains(card));
        if (f >= 0)
        {
            return "f" + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        int c = game.slots.FindIndex(s => s.Contains(card));
        return c >= 0 ? "c" + c.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
    }

    /// <summary>Finishes the deal of the table, then clears it and lays out this position.</summary>
    public GameScene LayOut(Table table)
    {
        table.FinishDeal();
        GameScene game = table.Scene;
        if (!table.Host.RunUntil(() => game.time >= game.waitStartTime, 600))
        {
            throw new TimeoutException("the start delay did not pass");
        }

        game.threecards = drawCount == 3;
        foreach (List<Card> pile in game.stacks.Concat(game.slots).Append(game.deck))
        {
            pile.Clear();
        }

        var named = new HashSet<Card>();
        for (int i = 0; i < columns.Length; i++)
        {
            Vector3 place = game.slotsContainers[i].Position;
            foreach ((Card card, bool open) in Resolve(game, columns[i], named))
            {
                Put(game, game.slots[i], card, open, place);
                place += new Vector3(0f, open ? game.openedCardsOffsetY : game.closedCardsOffsetY, 0f);
            }
        }

        for (int i = 0; i < foundations.Length; i++)
        {
            foreach ((Card card, bool open) in Resolve(game, foundations[i], named))
            {
                Put(game, game.stacks[i], card, open, game.stacksContainers[i].Position);
            }
        }

        List<(Card Card, bool Open)> stockCards = Resolve(game, stock, named);
        List<Card> rest = game.allCards.Where(c => !named.Contains(c)).ToList();
        if (!restOffTable)
        {
            stockCards.InsertRange(0, rest.Select(c => (c, false)));
        }
        else
        {
            foreach (Card card in rest)
            {
                Settle(game, card, false, OffTable, 0);
            }
        }

        int shownFrom = stockCards.FindLastIndex(c => !c.Open) + 1;
        for (int j = 0; j < stockCards.Count; j++)
        {
            (Card card, bool open) = stockCards[j];
            Vector3 place = open ? Waste.Place(game, j - shownFrom) : game.deckContainer.Position + GameScene.StockStep * j;
            game.deck.Add(card);
            Settle(game, card, open, place, j);
        }

        game.undoCommands.Clear();
        game.selectedCards = null;
        game.cardsMoved = false;
        game.lastHintedCard = null;
        game.lastClickTime = 0f;
        game.hint1.SetActive(false);
        game.hint2.SetActive(false);
        game.shadow.SetActive(false);
        return game;
    }

    /// <summary>The card of that name ("7H", "-7H", "10S").</summary>
    public static Card Find(GameScene game, string name)
    {
        PlayingCard value = ModelTable.Value(name);
        return game.allCards.Single(c => c.Value == value);
    }

    private static List<(Card Card, bool Open)> Resolve(GameScene game, string[] names, HashSet<Card> named)
    {
        var cards = new List<(Card, bool)>();
        foreach (string name in names)
        {
            Card card = Find(game, name);
            if (!named.Add(card))
            {
                throw new ArgumentException("card named twice: " + name, nameof(names));
            }

            cards.Add((card, !name.StartsWith('-')));
        }

        return cards;
    }

    private static void Put(GameScene game, List<Card> pile, Card card, bool open, Vector3 place)
    {
        pile.Add(card);
        Settle(game, card, open, place, pile.Count);
    }

    private static void Settle(GameScene game, Card card, bool open, Vector3 place, int sortingOrder)
    {
        if (open)
        {
            card.Open();
        }
        else
        {
            card.Close();
        }

        card.prefab!.Position = place;
        card.prefab.Rotation = 0f;
        card.prefab.LocalScale = game.cardScale;
        card.Renderer!.SortingOrder = sortingOrder;
        card.normalPosition = place;
        card.normalSortingOrder = sortingOrder;
        card.corotine = null;
    }
}
