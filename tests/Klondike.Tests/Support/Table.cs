using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Saving;

namespace Klondike.Tests.Support;

/// <summary>A headless game: the host, the table scene and quick ways to reach its piles.</summary>
public sealed class Table : IDisposable
{
    private Table(HeadlessHost host, GameServices services)
    {
        Host = host;
        Services = services;
    }

    /// <summary>
    /// A promotion server no request can reach: every request to it fails at once, without the
    /// network, so the ads of a table that is not about them never keep a task waiting on a socket.
    /// </summary>
    public static GameOptions Offline { get; } = new() { PromoServer = "offline:" };

    public HeadlessHost Host { get; }

    /// <summary>This game's sound hub, player and ads manager.</summary>
    public GameServices Services { get; }

    public GameScene Scene => Host.Scene.Find(TableScene.NAME)!.GetComponent<GameScene>()!;

    public IReadOnlyList<string> Log => Host.Log.Lines;

    /// <summary>Starts a table on a new host, offline unless given other options; the start-up runs in the first frame.</summary>
    public static Table Start(int width = 1280, int height = 720, int ticks = 12345, string? dataDirectory = null, Action<Preferences>? prefs = null, IRenderer? renderer = null, GameOptions? options = null)
    {
        HeadlessHost host = HeadlessHost.Create(width, height, dataDirectory, ticks, renderer: renderer, fileNames: GameFiles.ForHost);
        prefs?.Invoke(host.Preferences);
        GameServices services = KlondikeGame.Start(host, options ?? Offline);
        host.Step();
        return new Table(host, services);
    }

    /// <summary>Runs until the deal has finished and its tasks are done.</summary>
    public void FinishDeal()
    {
        if (!Host.RunUntil(() => Host.Tasks.RunningCount == 0, 3000))
        {
            throw new TimeoutException("the deal did not finish");
        }
    }

    public IEnumerable<GameScene.Card> PiledCards()
    {
        GameScene game = Scene;
        return game.deck.Concat(game.stacks.SelectMany(s => s)).Concat(game.slots.SelectMany(s => s));
    }

    /// <summary>The card of that name, as <see cref="TablePosition"/> names cards ("7H", "10S").</summary>
    public GameScene.Card Card(string name) => TablePosition.Find(Scene, name);

    /// <summary>Lays out a position written as <see cref="TablePosition.Parse"/> reads it.</summary>
    public GameScene Lay(string position) => TablePosition.Parse(position).LayOut(this);

    /// <summary>The name of the pile that holds the card ("c3", "f0", "s", "none").</summary>
    public string PileOf(string card) => TablePosition.NameOf(Scene, Card(card));

    /// <summary>A point just inside the card's top edge: the part of it that shows in a column.</summary>
    public Vector3 Grip(GameScene.Card card) => card.prefab!.Position + new Vector3(0f, Scene.cardHeight * 0.5f - 0.1f, 0f);

    /// <summary>
    /// A point named as the tests write it: "grip 7H" (just inside the card's top edge), "centre 7H",
    /// "left 7H" (near its left edge, where a card fanned over it does not reach), or "free place",
    /// a spot of the top row where no pile lies.
    /// </summary>
    public Vector3 Point(string where)
    {
        string[] parts = where.Split(' ');
        GameScene game = Scene;
        return parts[0] switch
        {
            "grip" => Grip(Card(parts[1])),
            "centre" => Card(parts[1]).prefab!.Position,
            "left" => Card(parts[1]).prefab!.Position - new Vector3(game.cardWidth * 0.45f, 0f, 0f),
            "free" => (game.deckContainer.Position + game.stacksContainers[0].Position) * 0.5f,
            _ => throw new ArgumentException("not a point: " + where, nameof(where)),
        };
    }

    /// <summary>Drags the card by its grip through the pointer so that it is let go with its centre at the point.</summary>
    public void DragCard(GameScene.Card card, Vector3 centre)
    {
        Vector3 grip = Grip(card);
        Vector3 end = centre + (grip - card.prefab!.Position) - GameScene.PickupLift;

        // A first small step past the pickup threshold, still on the card.
        Vector3 start = grip + Vector3.Normalize(end - grip) * 0.06f;
        Host.PressAt(grip);
        Host.Step();
        Host.MovePointerTo(start);
        Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            Host.MovePointerTo(Vector3.Lerp(start, end, i / 6f));
            Host.Step();
        }

        Host.ReleasePointer();
        Host.Step();
    }

    /// <summary>Presses at one point and moves the held pointer to another in steps, without letting go.</summary>
    public void Hold(Vector3 from, Vector3 to, int steps = 6)
    {
        Host.PressAt(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointerTo(Vector3.Lerp(from, to, (float)i / steps));
            Host.Step();
        }
    }

    /// <summary>Two quick presses at the point, as the player's double tap.</summary>
    public void DoubleTap(Vector3 point)
    {
        DoubleTapWithoutWaiting(point);
        Host.Step(4);
    }

    /// <summary>Queues two quick presses at the point; the next four frames play them.</summary>
    public void DoubleTapWithoutWaiting(Vector3 point)
    {
        Host.PressAt(point);
        Host.ReleasePointer();
        Host.PressAt(point);
        Host.ReleasePointer();
    }

    /// <summary>Runs until every glide, turn and check started so far has ended.</summary>
    public void Settle()
    {
        if (!Host.RunUntil(() => Host.Tasks.RunningCount == 0, 600))
        {
            throw new TimeoutException("the table did not settle");
        }
    }

    /// <summary>Every pile, card by card with face, place and draw order: equal texts are equal tables.</summary>
    public string Snapshot()
    {
        GameScene game = Scene;
        var piles = new List<(string Name, IReadOnlyList<GameScene.Card> Cards)> { ("s", game.deck) };
        piles.AddRange(game.stacks.Select((p, i) => ("f" + i.ToString(CultureInfo.InvariantCulture), (IReadOnlyList<GameScene.Card>)p)));
        piles.AddRange(game.slots.Select((p, i) => ("c" + i.ToString(CultureInfo.InvariantCulture), (IReadOnlyList<GameScene.Card>)p)));
        return string.Join("\n", piles.Select(p => p.Name + ": " + string.Join(" ", p.Cards.Select(c => string.Format(
            CultureInfo.InvariantCulture,
            "{0}{1}@{2:F3},{3:F3}#{4}",
            c.isOpen ? string.Empty : "-",
            c,
            c.prefab!.Position.X,
            c.prefab.Position.Y,
            c.Renderer!.SortingOrder)))));
    }

    /// <summary>Why the 52 cards are not each in exactly one pile and in the list of all cards, or none.</summary>
    public string? BrokenPiles()
    {
        GameScene game = Scene;
        List<GameScene.Card> piled = PiledCards().ToList();
        if (game.allCards.Count != 52 || game.allCards.Distinct().Count() != 52)
        {
            return $"allCards holds {game.allCards.Count} entries, {game.allCards.Distinct().Count()} distinct";
        }

        GameScene.Card? twice = piled.GroupBy(c => c).FirstOrDefault(g => g.Count() > 1)?.Key;
        if (twice != null)
        {
            return $"{twice} lies in two piles";
        }

        GameScene.Card? missing = game.allCards.FirstOrDefault(c => !piled.Contains(c));
        return missing != null ? $"{missing} lies in no pile" : piled.Count != 52 ? "a pile holds a card that is not one of the 52" : null;
    }

    /// <summary>The table's twelve piles in the order the saved game writes them: stock, foundations, columns.</summary>
    public static List<GameScene.PileCards> Piles(GameScene game) => new[] { game.deck }.Concat(game.stacks).Concat(game.slots).ToList();

    /// <summary>The twelve piles as the saved game holds them, read back through the game's own reader.</summary>
    public List<List<TableCard>> SavedPiles()
    {
        var piles = new List<List<TableCard>>();
        foreach (string name in Storage.PILE_NAMES)
        {
            piles.Add(Storage.Load(Host, name, out string? fault));
            if (fault != null)
            {
                throw new InvalidOperationException("the saved game's \"" + name + "\" does not read: " + fault);
            }
        }

        return piles;
    }

    /// <summary>
    /// Why the saved game does not hold the table's cards in the table's piles, or none. Columns and
    /// foundations must match card for card; the stock only as a set of cards, since every restore reshuffles it.
    /// </summary>
    public string? SavedDiffers(GameScene? game = null)
    {
        List<GameScene.PileCards> table = Piles(game ?? Scene);
        List<List<TableCard>> saved = SavedPiles();
        for (int k = 0; k < table.Count; k++)
        {
            IEnumerable<string> here = table[k].Select(c => c.Value.ToString());
            IEnumerable<string> there = saved[k].Select(c => c.Value.ToString());
            if (k == 0)
            {
                here = here.Order(StringComparer.Ordinal);
                there = there.Order(StringComparer.Ordinal);
            }

            if (!here.SequenceEqual(there))
            {
                return $"the saved \"{Storage.PILE_NAMES[k]}\" holds [{string.Join(' ', there)}], the table [{string.Join(' ', here)}]";
            }
        }

        return null;
    }

    public void Dispose() => Host.Dispose();
}
