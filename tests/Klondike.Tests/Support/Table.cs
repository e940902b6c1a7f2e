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
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;
using Klondike.Saving;

namespace Klondike.Tests.Support;

/// <summary>
/// A headless game: the host, the table scene, and the table as a player sees it: which pile holds a
/// card, a pile's cards written as a position ("-9C,7H"), where a pile's place and a card are drawn,
/// the markers shown, the clock as its label shows it. The piles are read from the table's model, here
/// alone (<see cref="ModelOf"/>); the scene's own state only where the scene adds it (the hand, the clock).
/// </summary>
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
    public static GameOptions Offline { get; } = new() { PromoServer = "offline:", Solver = SolverLimits.Headless };

    public HeadlessHost Host { get; }

    /// <summary>This game's sound hub, player and ads manager.</summary>
    public GameServices Services { get; }

    /// <summary>The table scene now running: a new layout or a new game replaces it.</summary>
    public GameScene Scene => SceneOf(Host);

    /// <summary>What the screens may ask of the table and read from it: pause, undo, hint, finish.</summary>
    public ITableCommands Commands => Scene;

    public IReadOnlyList<string> Log => Host.Log.Lines;

    /// <summary>The clock as its label in the bar shows it: "mm:ss".</summary>
    public string Clock => Host.Scene.Find("TimeLabel")!.GetRequiredComponent<UIText>().Text;

    /// <summary>
    /// The game clock to the frame, which the label shows in whole seconds: for a test that times the
    /// clock closer than a second.
    /// </summary>
    public float GameTime => Scene.time;

    /// <summary>The cards in the player's hand, the pressed card first, as "7H,6C"; null when the hand is empty.</summary>
    public string? Held => Scene.selectedCards is { } held ? string.Join(",", held.Select(c => c.Value.ToString())) : null;

    /// <summary>The size a card is laid out at: the size of a pile's place, in world units.</summary>
    public Vector2 CardSize => Size(PlaceBox("s"));

    /// <summary>The gap between two neighbouring columns, in world units.</summary>
    public float Gap => PlaceBox("c1").Min.X - PlaceBox("c0").Max.X;

    /// <summary>The steps undo can take back, the oldest first.</summary>
    public IReadOnlyList<TableStep> Steps => ModelOf(Scene).UndoCommands;

    /// <summary>How often the waste has been turned back over into the stock.</summary>
    public int Recycles => ModelOf(Scene).Recycles;

    /// <summary>A copy of the table's model as it lies now, for a test's player to plan on.</summary>
    public CardTable ModelCopy() => ModelOf(Scene).Copy();

    /// <summary>The face-down cards of the stock pile: the stock proper, without its waste.</summary>
    public int StockCount => ModelOf(Scene).StockCount();

    /// <summary>A card laid on a face-up card in a column rests this far below it.</summary>
    public static readonly Vector3 Below = new(0f, -0.22f, 0f);

    /// <summary>Below a face-down card in a column, the next card rests this far down.</summary>
    public static readonly Vector3 BelowClosed = new(0f, -0.15f, 0f);

    /// <summary>The step down a column below a card of this table, face up or down: a tall window's are longer.</summary>
    public Vector3 StepBelow(bool faceUp) => new(0f, -(faceUp ? Scene.columnOpenedStep : Scene.columnClosedStep), 0f);

    /// <summary>A card picked up is lifted this far off the pointer's way.</summary>
    public static readonly Vector3 Lift = new(0f, 0.2f, 0f);

    /// <summary>True once a new table has taken the place of the one given and has started: a new layout, a new game.</summary>
    public bool Replaced(GameScene old) => Scene != old && Scene.HasStarted;

    /// <summary>
    /// Runs ten frames and tells whether the table running is still the same one: a table laid out for
    /// its window is laid out once, not again in the frames after.
    /// </summary>
    public bool StaysLaidOut()
    {
        GameScene now = Scene;
        Host.Step(10);
        return Scene == now;
    }

    /// <summary>The scene that runs on a host's table.</summary>
    public static GameScene SceneOf(HeadlessHost host) => host.Scene.Find(TableScene.NAME)!.GetComponent<GameScene>()!;

    /// <summary>
    /// Starts a table on a new host, offline unless given other options, with the engine clock at
    /// <paramref name="clockAt"/> (the seconds the application has run before); the start-up runs in the first frame.
    /// </summary>
    public static Table Start(int width = 1280, int height = 720, int ticks = 12345, string? dataDirectory = null, Action<Preferences>? prefs = null, IRenderer? renderer = null, GameOptions? options = null, float clockAt = 0f)
    {
        HeadlessHost host = HeadlessHost.Create(width, height, dataDirectory, ticks, renderer: renderer, fileNames: GameFiles.ForHost);
        host.Clock.Now = clockAt;
        prefs?.Invoke(host.Preferences);
        GameServices services = KlondikeGame.Start(host, options ?? Offline);
        host.Step();
        return new Table(host, services);
    }

    /// <summary>Chooses classic play in the store, with a limit of passes and a draw, as the menu's panels do.</summary>
    public static void ChooseClassic(Preferences prefs, int passes = ClassicRules.UNLIMITED_PASSES, bool threeCards = true)
    {
        prefs.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
        prefs.SetInt(PrefKeys.PASSES, passes);
        prefs.SetInt(PrefKeys.THREE_CARDS, threeCards ? 1 : 0);
    }

    /// <summary>Runs until the deal has finished and its tasks are done.</summary>
    public void FinishDeal()
    {
        if (!Host.RunUntil(() => Host.Tasks.RunningCount == 0, 3000))
        {
            throw new TimeoutException("the deal did not finish");
        }
    }

    /// <summary>The pile named as a position names it: "s", "f0" to "f3", "c0" to "c6".</summary>
    public static Pile PileNamed(string name) => name[0] switch
    {
        's' => Pile.Stock,
        'f' => Pile.Foundation(name[1] - '0'),
        'c' => Pile.Column(name[1] - '0'),
        _ => throw new ArgumentException("not a pile: " + name, nameof(name)),
    };

    /// <summary>The whole table as a position: every pile with its cards, "s:-2D,5H f0:AS,2S ... c6:", stock first.</summary>
    public string Position() => Position(Scene);

    /// <summary>The whole table of a scene as a position, which may be a table that has given way to a new one.</summary>
    public static string Position(GameScene game) => ModelOf(game).ToString();

    /// <summary>One pile's cards as a position writes them, bottom card first, a face-down card with a '-': "-9C,7H".</summary>
    public string PileText(string name)
    {
        CardTable model = ModelOf(Scene);
        Pile pile = PileNamed(name);
        return string.Join(",", Enumerable.Range(0, model.Count(pile)).Select(k => model[pile, k].ToString()));
    }

    /// <summary>How many cards the pile holds.</summary>
    public int Count(string pile) => ModelOf(Scene).Count(PileNamed(pile));

    /// <summary>The scene's cards of a pile, bottom card first.</summary>
    public IReadOnlyList<GameScene.Card> Cards(string pile) => CardsOf(Scene, pile);

    /// <summary>One pile's cards as they are drawn now, bottom card first, a card showing its back with a '-': "-9C,7H".</summary>
    public string Drawn(string pile) => string.Join(",", Cards(pile).Select(c => (c.isOpen ? string.Empty : "-") + c.Value));

    /// <summary>The scene's cards that lie on a pile, the stock's first, then the foundations' and the columns'.</summary>
    public IEnumerable<GameScene.Card> PiledCards() => Enumerable.Range(0, Pile.COUNT).SelectMany(p => Cards(Pile.FromNumber(p).ToString()));

    /// <summary>The panel of a won game is up.</summary>
    public bool GameOverShown => Host.Scene.Find("GameOverUI") != null;

    /// <summary>The cards of a pile of a scene, which may be a table that has given way to a new one.</summary>
    public static IReadOnlyList<GameScene.Card> CardsOf(GameScene game, string pile) => game.PileList(PileNamed(pile));

    /// <summary>The pile's top card; the pile must hold one.</summary>
    public GameScene.Card Top(string pile) => Cards(pile)[^1];

    /// <summary>The card of that name, as <see cref="TablePosition"/> names cards ("7H", "10S").</summary>
    public GameScene.Card Card(string name) => Scene.CardOf(ModelTable.Value(name));

    /// <summary>The 52 cards of the scene, in face order.</summary>
    public IEnumerable<GameScene.Card> AllCards() => PlayingCard.All.Select(Scene.CardOf);

    /// <summary>The name of the pile that holds the card ("c3", "f0", "s", "none").</summary>
    public string PileOf(string card) => ModelOf(Scene).TryFind(ModelTable.Value(card), out Pile pile, out _) ? pile.ToString() : "none";

    /// <summary>Where the pile's place is drawn: the centre of its marker.</summary>
    public Vector3 Place(string pile) => PlaceObject(pile).Position;

    /// <summary>The box the pile's place marker is drawn in.</summary>
    public Bounds PlaceBox(string pile) => PlaceObject(pile).GetRequiredComponent<SpriteRenderer>().Bounds;

    /// <summary>The marker of that name while it is shown ("Hint1", "Hint2", "Shadow"); none while it is hidden.</summary>
    public SceneObject? Shown(string marker) => Host.Scene.Find(marker);

    /// <summary>The box a shown marker is drawn in.</summary>
    public Bounds MarkerBox(string marker) => (Shown(marker) ?? throw new InvalidOperationException(marker + " is not shown")).GetRequiredComponent<SpriteRenderer>().Bounds;

    /// <summary>The card the first hint marker frames, by its name; none while no card is hinted.</summary>
    public string? Hinted()
    {
        if (Shown("Hint1") is not SceneObject marker)
        {
            return null;
        }

        // The marker hangs from just above the card it frames, over the cards on it, and is drawn just under it.
        SpriteRenderer frame = marker.GetRequiredComponent<SpriteRenderer>();
        Bounds box = frame.Bounds;
        return AllCards()
            .Where(c => MathF.Abs(c.prefab!.Position.X - box.Center.X) < 1e-3f && c.Renderer!.SortingOrder == frame.SortingOrder + 1
                && c.Renderer.Bounds.Max.Y <= box.Max.Y + 1e-3f)
            .OrderByDescending(c => c.Renderer!.Bounds.Max.Y)
            .Select(c => c.Value.ToString())
            .FirstOrDefault();
    }

    /// <summary>Presses a key, with Shift held if asked, and runs the frame that reads it.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        Host.Pointer.ShiftHeld = shift;
        Host.Pointer.PressKey(key);
        Host.Step();
        Host.Pointer.ShiftHeld = false;
    }

    /// <summary>Presses the keys one after another, a frame apart.</summary>
    public void PressKeys(params Key[] keys)
    {
        foreach (Key key in keys)
        {
            PressKey(key);
        }
    }

    /// <summary>
    /// What a shown frame ("Focus", "Landing") frames, read from where it is drawn: the card whose
    /// top edge it hangs over ("7H"), "stock" for the face-down top of the stock, or the pile of an
    /// empty place ("c3", "f0", "s"); none while it is hidden.
    /// </summary>
    public string? Framed(string marker)
    {
        if (Shown(marker) is null)
        {
            return null;
        }

        // A frame reaches as far beyond the card on every side as it is wider than the card.
        Bounds box = MarkerBox(marker);
        float margin = (box.Size.X - CardSize.X) * 0.5f;
        float top = box.Max.Y - margin;
        GameScene.Card? card = PiledCards()
            .Where(c => MathF.Abs(c.Renderer!.Bounds.Center.X - box.Center.X) < 1e-3f && MathF.Abs(c.Renderer.Bounds.Max.Y - top) < 1e-3f)
            .OrderByDescending(c => c.Renderer!.SortingOrder)
            .FirstOrDefault();
        if (card != null)
        {
            return card.isOpen ? card.Value.ToString() : PileOf(card.Value.ToString()) == "s" ? "stock" : "-" + card.Value;
        }

        return Enumerable.Range(0, Pile.COUNT).Select(p => Pile.FromNumber(p).ToString())
            .FirstOrDefault(p => MathF.Abs(PlaceBox(p).Center.X - box.Center.X) < 1e-3f && MathF.Abs(PlaceBox(p).Max.Y - top) < 1e-3f)
            ?? "nothing";
    }

    /// <summary>How far down a shown frame reaches: the card whose bottom edge it reaches just past, by name; a place's pile for one card's place.</summary>
    public string? FramedDownTo(string marker)
    {
        Bounds box = MarkerBox(marker);
        float margin = (box.Size.X - CardSize.X) * 0.5f;
        float bottom = box.Min.Y + margin;
        return PiledCards()
            .Where(c => MathF.Abs(c.Renderer!.Bounds.Center.X - box.Center.X) < 1e-3f && MathF.Abs(c.Renderer.Bounds.Min.Y - bottom) < 1e-3f)
            .OrderByDescending(c => c.Renderer!.SortingOrder)
            .Select(c => c.Value.ToString())
            .FirstOrDefault();
    }

    /// <summary>A point just inside the card's top edge: the part of it that shows in a column.</summary>
    public Vector3 Grip(GameScene.Card card) => card.prefab!.Position + new Vector3(0f, CardSize.Y * 0.5f - 0.1f, 0f);

    /// <summary>Lays out a position written as <see cref="TablePosition.Parse"/> reads it.</summary>
    public GameScene Lay(string position) => TablePosition.Parse(position).LayOut(this);

    /// <summary>
    /// A point named as the tests write it: "grip 7H" (just inside the card's top edge), "centre 7H",
    /// "left 7H" (near its left edge, where a card fanned over it does not reach), or "free place",
    /// a spot of the top row where no pile lies.
    /// </summary>
    public Vector3 Point(string where)
    {
        string[] parts = where.Split(' ');
        return parts[0] switch
        {
            "grip" => Grip(Card(parts[1])),
            "centre" => Card(parts[1]).prefab!.Position,
            "left" => Card(parts[1]).prefab!.Position - new Vector3(CardSize.X * 0.45f, 0f, 0f),
            "free" => (Place("s") + Place("f0")) * 0.5f,
            _ => throw new ArgumentException("not a point: " + where, nameof(where)),
        };
    }

    /// <summary>Drags the card by its grip through the pointer so that it is let go with its centre at the point.</summary>
    public void DragCard(GameScene.Card card, Vector3 centre)
    {
        Vector3 grip = Grip(card);
        Vector3 end = centre + (grip - card.prefab!.Position) - Lift;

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

    /// <summary>Drags the card onto the place a card laid on the other card of that name would rest: one step below it.</summary>
    public void DragOnto(string card, string onto) =>
        DragCard(Card(card), Card(onto).prefab!.Position + Below);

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

    /// <summary>Wins a game as a player does: the last king sent home, then the second the table waits before its panel.</summary>
    public void Win()
    {
        Lay("f0:AC-KC f1:AS-KS f2:AD-KD f3:AH-QH c0:KH");
        DoubleTap(Card("KH").prefab!.Position);
        if (!Host.RunUntil(() => GameOverShown, 600))
        {
            throw new TimeoutException("the game was not won");
        }
    }

    /// <summary>A tap on the stock's place, and the frame that plays it.</summary>
    public void TapStock() => Host.Tap(Place("s"));

    /// <summary>Runs until every glide, turn and check started so far has ended.</summary>
    public void Settle()
    {
        if (!Host.RunUntil(() => Host.Tasks.RunningCount == 0, 600))
        {
            throw new TimeoutException("the table did not settle");
        }
    }

    /// <summary>Every pile, card by card with face, place and draw order as drawn: equal texts are equal tables.</summary>
    public string Snapshot()
    {
        IEnumerable<string> piles = Enumerable.Range(0, Pile.COUNT).Select(p =>
        {
            string name = Pile.FromNumber(p).ToString();
            return name + ": " + string.Join(" ", Cards(name).Select(c => string.Format(
                CultureInfo.InvariantCulture,
                "{0}{1}@{2:F3},{3:F3}#{4}",
                c.isOpen ? string.Empty : "-",
                c,
                c.prefab!.Position.X,
                c.prefab.Position.Y,
                c.Renderer!.SortingOrder)));
        });
        return string.Join("\n", piles);
    }

    /// <summary>The scene's own list of its 52 cards, in its order: a press looks for its card there, the topmost first.</summary>
    public IReadOnlyList<GameScene.Card> Listed => Scene.allCards;

    /// <summary>
    /// Why the 52 cards are not each in exactly one pile and in the scene's list of all cards, or
    /// none. The list is the scene's own: a press finds its card in it.
    /// </summary>
    public string? BrokenPiles()
    {
        GameScene game = Scene;
        IReadOnlyList<GameScene.Card> listed = Listed;
        if (listed.Count != 52 || listed.Distinct().Count() != 52)
        {
            return $"allCards holds {listed.Count} entries, {listed.Distinct().Count()} distinct";
        }

        CardTable model = ModelOf(game);
        GameScene.Card? missing = listed.FirstOrDefault(c => !model.TryFind(c.Value, out _, out _));
        return missing != null ? $"{missing} lies in no pile" : model.CardCount != 52 ? $"the piles hold {model.CardCount} cards" : null;
    }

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
    /// Why the saved game does not hold the cards in the piles of the table (or of a table that has given
    /// way to a new one), or none. Columns and foundations must match card for card; the stock only as a
    /// set of cards, since every restore of the endless stock reshuffles it.
    /// </summary>
    public string? SavedDiffers(GameScene? game = null)
    {
        CardTable model = ModelOf(game ?? Scene);
        List<List<TableCard>> saved = SavedPiles();
        for (int p = 0; p < Pile.COUNT; p++)
        {
            Pile pile = Pile.FromNumber(p);
            IEnumerable<string> here = Enumerable.Range(0, model.Count(pile)).Select(k => model[pile, k].Value.ToString());
            IEnumerable<string> there = saved[p].Select(c => c.Value.ToString());
            if (p == 0)
            {
                here = here.Order(StringComparer.Ordinal);
                there = there.Order(StringComparer.Ordinal);
            }

            if (!here.SequenceEqual(there))
            {
                return $"the saved \"{Storage.PILE_NAMES[p]}\" holds [{string.Join(' ', there)}], the table [{string.Join(' ', here)}]";
            }
        }

        return null;
    }

    public void Dispose() => Host.Dispose();

    // The one place the tests read the table's model: its piles, faces, recycles and undo list.
    private static CardTable ModelOf(GameScene game) => game.table;

    private static Vector2 Size(Bounds box) => new(box.Size.X, box.Size.Y);

    private SceneObject PlaceObject(string pile) => Host.Scene.Find(pile[0] switch
    {
        's' => "Deck",
        'f' => "Stack" + pile[1],
        'c' => "Slot" + pile[1],
        _ => throw new ArgumentException("not a pile: " + pile, nameof(pile)),
    })!;
}
