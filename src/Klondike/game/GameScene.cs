using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Screens;

namespace Klondike.Game;

// The table's words, as the names use them:
//   deck       the stock and the cards turned over from it, in one list: the shown ones at its end, face up
//   stacks     the four foundations, built up by suit from the ace
//   slots      the seven columns, built down in alternating colours
//   prefab     a card's scene object (cardPrefab is the template every card object is copied from)
//   corotine   a frame task, spelled so in the names: a routine that runs a step, waits, and goes on
//   open       face up; closed is face down; a card's number runs from 0 (ace) to 12 (king)
//   normal...  a card's own face: normalSpriteName, the name of its face sprite and of the card in the saved game
//
// The table itself is the model's (model/, no engine types): a CardTable holds the twelve piles as
// bytes and the undo list, and changes only by steps (a move, a turn, a recycle, a reshuffle, a card
// turned up) that it applies and takes back. The rule set in force (IRuleSet: the endless stock or
// classic) says what a stock tap, undo, the hint and the finish do; Rules says which moves are legal.
// The scene asks for a step, has the model apply it, and animates what changed: every card glides to
// the place TableLayout gives its pile and index. deck, stacks and slots are views of the model's
// piles through the scene's Cards, found by value.
//
// The class, one file a concern:
//   GameScene.cs       the fields: the model, the layout, the cards, the clock, pause and finish flags;
//                      a task's own state stays beside it: the deal and the turn passes (NewDeal.cs),
//                      the running turn-over (StockAndWaste.cs), the win once counted (FinishCheck.cs),
//                      the next try of a new layout (TableGeometry.cs), the game's services (TableStartUp.cs)
//   TableStartUp.cs    creation and start-up (card art, stored choices, deal or restore, banner), card backs
//   TableGeometry.cs   the camera's box, card size, pile places, a change of screen size
//   NewDeal.cs         the 52 cards, the deal and the turn passes that show uncovered cards face up
//   CardMotion.cs      glide, spin and turn of one card
//   RecordedGlides.cs  a card's own glide, where it rests, stopping it, laying piles at rest
//   StockAndWaste.cs   a tap on the stock and its animation
//   TableFinish.cs     the finish a table offers, the stock place's ring or cross
//   Piles.cs           the piles as lists of scene cards, which pile holds a card, the move itself
//   FrameHandler.cs    the frame handler: back key, hints, clock, press, pick-up, drag, release, right click
//   KeyPlay.cs         the keys of card play: the focus, picking a group up and putting it down, Return
//   TableMarks.cs      the focus ring and the mark of the pile a held or dragged group would land on
//   MoveRules.cs       drops on the foundation or column a card overlaps most
//   DoubleTap.cs       a double tap sends a card where it can go
//   Undo.cs            takes the latest step back
//   Hint.cs            marks a card that can move and where, or else the stock
//   FinishCheck.cs     the win test after a move
//   WinCascade.cs      the won table's cards thrown off the foundations before its panel (CascadePath.cs: their flight)
//   Statistics.cs      counts games, wins, best and total time in the store, per rule set, the played
//                      time written every 30 s
//   GameRestore.cs     saves the table and restores a saved one the rules find legal
//   TableCovers.cs     what lies over the table, the pause, the back key, leaving the game, a window out of sight
//   ITableCommands.cs  what the screens may ask of the table and read from it (the members live with their concerns)
//   Card.cs, CardTurn.cs, PileCards.cs, STATS.cs   the nested types

/// <summary>
/// The table: the 52 cards, the piles, the layout, the game clock and the undo history, and the
/// start-up, frame handling and rules that act on them (one file per concern).
/// </summary>
public sealed partial class GameScene : Component, ITableCommands
{
    internal bool threecards = true;
    internal Template cardPrefab = null!;
    internal SceneObject hint1 = null!;
    internal SceneObject hint2 = null!;
    internal SceneObject shadow = null!;
    internal SceneObject focusRing = null!;
    internal SceneObject landingMark = null!;
    internal static readonly Vector3 shadowOffset = new(0.1f, -0.1f, 0f);
    internal SceneObject deckContainer = null!;
    internal readonly SceneObject[] stacksContainers = new SceneObject[Pile.FOUNDATIONS];
    internal readonly SceneObject[] slotsContainers = new SceneObject[Pile.COLUMNS];
    internal static readonly float openedCardsOffsetY = -OpenedStep;
    internal static readonly float closedCardsOffsetY = -ClosedStep;
    internal static readonly float clickThreshold = 0.3f;
    internal Vector2 space;
    internal Vector3 cardScale;
    internal readonly List<Card> allCards = new();
    internal readonly List<Sprite> cardsSpriteSheet = new();
    internal readonly List<Sprite> cardsCovers = new();
    internal Sprite? cardCover;
    internal Vector3 previusTouchPosition;
    internal List<Card>? selectedCards;
    internal float time;
    internal bool pause;
    internal bool finish;
    internal float cardWidth;
    internal float cardHeight;
    internal float lastClickTime;
    internal float lastDataSaveTime;
    internal UserInterface? userInterface;
    internal float screenLaunchWidth;
    internal float screenLaunchHeight;
    internal Card? lastHintedCard;

    /// <summary>The table's piles and undo list: the model every step changes.</summary>
    internal readonly CardTable table = new();

    /// <summary>The rules this table plays, chosen once from the store at its start.</summary>
    internal IRuleSet rules = new EndlessStockRules();

    /// <summary>Where each card rests, for this table's geometry.</summary>
    internal TableLayout layout = null!;

    /// <summary>The scene's card of each value, by face index.</summary>
    private readonly Card?[] cardOf = new Card?[PlayingCard.COUNT];

    private readonly PileCards deckView;
    private readonly PileCards[] stackViews;
    private readonly PileCards[] slotViews;

    public GameScene()
    {
        deckView = new PileCards(this, Pile.Stock);
        stackViews = Views(Pile.FOUNDATIONS, Pile.Foundation);
        slotViews = Views(Pile.COLUMNS, Pile.Column);
    }

    /// <summary>The stock and its waste, as the scene's cards.</summary>
    internal PileCards deck => deckView;

    /// <summary>The four foundations, as the scene's cards.</summary>
    internal IReadOnlyList<PileCards> stacks => stackViews;

    /// <summary>The seven columns, as the scene's cards.</summary>
    internal IReadOnlyList<PileCards> slots => slotViews;

    /// <summary>The steps undo can take back, the oldest first.</summary>
    internal IReadOnlyList<TableStep> undoCommands => table.UndoCommands;

    /// <summary>Cards a turn of the stock shows.</summary>
    internal int DrawCount => threecards ? Rules.THREE_CARD_DRAW : 1;

    private Preferences Prefs => Host.Preferences;

    private GameLog Log => Host.Log;

    /// <summary>The scene's card of a value.</summary>
    internal Card CardOf(PlayingCard value) => cardOf[value.FaceIndex] ?? throw new System.InvalidOperationException("the card " + value + " has not been made");

    /// <summary>The scene's card at a place of a pile of the model.</summary>
    internal Card CardAt(Pile pile, int index) => cardOf[table[pile, index].Face]!;

    /// <summary>Where the card rests: the place its pile and index give it.</summary>
    internal (Vector3 Position, int SortingOrder) RestingPlace(Pile pile, int index) => layout.Place(table, pile, index, DrawCount);

    private PileCards[] Views(int count, System.Func<int, Pile> pile)
    {
        var views = new PileCards[count];
        for (int i = 0; i < count; i++)
        {
            views[i] = new PileCards(this, pile(i));
        }

        return views;
    }

    /// <summary>Makes the card known to the scene, by its value.</summary>
    private void Adopt(Card card) => cardOf[card.Value.FaceIndex] = card;
}
