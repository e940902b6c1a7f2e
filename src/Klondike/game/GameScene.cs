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
//   normal...  a card's own resting values: its place and draw order in its pile, its face's sprite name
//
// The rules live in the model (model/, no engine types): a card is a value (PlayingCard) with a face
// (TableCard), and Rules says what may be picked up, where it may go, where a double click sends it,
// what the hint is and whether a table at rest is legal. The scene's piles are lists of its Cards,
// which are the model's cards with their scene objects; Table hands them to the rules as they lie.
// Classic play (rules == RuleSet.Classic) asks ClassicRules for its stock, waste, undo, finish and hint;
// its deck is the face-down stock followed by the face-up waste.
//
// The class, one file a concern:
//   GameScene.cs       the fields: piles, table geometry, clock, pause and finish flags; besides these,
//                      a task's own state stays beside it: the deal and the turn passes (NewDeal.cs),
//                      the running turn-over (StockAndWaste.cs), the win once counted (FinishCheck.cs),
//                      the next try of a new layout (TableGeometry.cs), the social SDK (TableStartUp.cs)
//   TableStartUp.cs    creation and start-up (card art, stored choices, deal or restore, banner), card backs
//   TableGeometry.cs   the camera's box, card size, pile places, a change of screen size
//   NewDeal.cs         the 52 cards, the shuffle, the deal and the turn passes that open uncovered cards
//   CardMotion.cs      glide, spin and turn of one card
//   RecordedGlides.cs  a card's own glide, where it will rest, stopping it
//   StockAndWaste.cs   a tap on the stock: turn the shown cards back, reshuffle, show one or three
//   ClassicPlay.cs     classic play: rules and passes, stock turns and recycles, waste layout, undo
//                      history, the finish, the stock place's ring or cross
//   Piles.cs           which pile or column holds a card, the list and place of a pile of the model
//   FrameHandler.cs    the frame handler: back key, hints, clock, start delay, press, pick-up, drag, release
//   MoveRules.cs       drops on the foundation or column a card overlaps most, and the move itself
//   DoubleTap.cs       a double tap sends a card where it can go
//   Undo.cs            takes the latest move back
//   Hint.cs            marks a card that can move and where, or else the stock
//   FinishCheck.cs     the win test after a move
//   Statistics.cs      counts games, wins, best and total time in the store, per rule set, the played
//                      time written every 30 s
//   GameRestore.cs     saves the table and restores a saved one the rules find legal
//   TableCovers.cs     what lies over the table, the back key, leaving the game, a window out of sight
//   Card.cs, CardTurn.cs, UndoCommand.cs, STATS.cs   the nested types

/// <summary>
/// The table: the 52 cards, the piles, the layout, the game clock and the undo history, and the
/// start-up, frame handling and rules that act on them (one file per concern).
/// </summary>
public sealed partial class GameScene : Component
{
    internal bool threecards = true;
    internal Template cardPrefab = null!;
    internal SceneObject hint1 = null!;
    internal SceneObject hint2 = null!;
    internal SceneObject shadow = null!;
    internal Vector3 shadowOffset = new(0.1f, -0.1f, 0f);
    internal SceneObject deckContainer = null!;
    internal SceneObject[] stacksContainers = new SceneObject[4];
    internal SceneObject[] slotsContainers = new SceneObject[7];
    internal float openedCardsOffsetY = -OpenedStep;
    internal float closedCardsOffsetY = -ClosedStep;
    internal Vector2 space;
    internal Vector3 cardScale;
    internal List<Card> allCards = new();
    internal List<Sprite> cardsSpriteSheet = new();
    internal List<Sprite> cardsCovers = new();
    internal Sprite? cardCover;
    internal Vector3 previusTouchPosition;
    internal List<Card>? selectedCards;
    internal List<Card> deck = new();
    internal List<List<Card>> stacks = new();
    internal List<List<Card>> slots = new();
    internal List<UndoCommand> undoCommands = new();
    internal float time;
    internal float waitStartTime = 3.5f;

    /// <summary>The game is paused; set and cleared by the screens.</summary>
    public bool pause;

    internal bool finish;
    internal float cardWidth;
    internal float cardHeight;
    internal float hintWidth;
    internal bool cardsMoved;
    internal float lastClickTime;
    internal float clickThreshold = 0.3f;
    internal float lastDataSaveTime;
    internal UserInterface? userInterface;
    internal float screenLaunchWidth;
    internal float screenLaunchHeight;
    internal Card? lastHintedCard;

    /// <summary>The card containers' scene object holding every card object.</summary>
    internal SceneObject? cardsRoot;

    /// <summary>The piles as the rules of the model read them.</summary>
    internal TableView Table => new(deck, stacks, slots);

    private Preferences Prefs => Host.Preferences;

    private GameLog Log => Host.Log;
}
