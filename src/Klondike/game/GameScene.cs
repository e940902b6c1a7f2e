using System.Collections.Generic;
using System.Numerics;
using Klondike.Platform.Drawing;
using Klondike.Platform.Hosting;
using Klondike.Platform.Scenes;
using Klondike.Platform.Storage;
using Klondike.Screens;

namespace Klondike.Game;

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

    private Preferences Prefs => Host.Preferences;

    private GameLog Log => Host.Log;
}
