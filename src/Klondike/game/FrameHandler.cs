using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>How far the pointer must travel from the press before a drag begins.</summary>
    internal const float PickupDistance = 0.05f;

    /// <summary>Cards in the hand and in flight draw above every resting card.</summary>
    internal const int LiftedSortingOrder = 100;

    /// <summary>World units per second of a refused drop flying back.</summary>
    internal const float FlyBackSpeed = 50f;

    /// <summary>Screen pixels a second press may lie from the first and still make a double click, on whatever card it lands.</summary>
    internal const float DoubleClickReach = 4f;

    internal static readonly Vector3 PickupLift = new(0f, 0.2f, 0f);

    // The first press of a possible double click: the card it landed on and where, in screen pixels.
    private Card? lastClickCard;
    private Vector2 lastClickPoint;

    // The press being held may still pick up the cards under it; a press the stock, a double click or the deal took never does.
    private bool pressMayDrag;

    /// <summary>The frame handler: back key, clock, start delay, played time, then press, hold and release, the right click and the keys of card play; then the marks.</summary>
    protected override void Update()
    {
        // Classic play asks the solver about every new table at rest, on its worker.
        WatchTable();
        HandleFrame();
        ShowMarks();
    }

    private void HandleFrame()
    {
        // The won table's cascade ends at the player's first click or key, Escape too, which leaves nothing then.
        if (Celebrating)
        {
            cascadeSkipped |= Host.Input.RawPointerDown || Host.Input.AnyKeyDown;
            return;
        }

        // A key during a drag is ignored, Escape too: the hand is the pointer's until it lets go.
        if (Host.Input.GetKeyDown(Key.Escape) && !DragUnderWay)
        {
            // A group held by keys is put back, and nothing else closes.
            if (heldByKeys)
            {
                PutBack();
            }
            else
            {
                Back();
            }

            // Leaving: the clock stops where it was saved.
            if (Host.QuitRequested)
            {
                return;
            }
        }

        NotePointer();

        // A hidden window stops the clock and the played time, and its return adds no jump.
        if (Host.WindowHidden)
        {
            lastDataSaveTime += Host.FrameTime;
            return;
        }

        // A hint stays up until the player's next press, of the pointer anywhere or of a key; so does one still on its way.
        if (Host.Input.RawPointerDown || Host.Input.RawSecondaryDown || Host.Input.AnyKeyDown)
        {
            DropHintOnTheWay();
            if (hint2.ActiveSelf)
            {
                hint1.SetActive(false);
                hint2.SetActive(false);
            }
        }

        // The table stands still while a button is held down; the button lets go once its click has run.
        if (Host.EventSystem.SelectedControl != null)
        {
            return;
        }

        // The clock runs exactly while the table can be played.
        if (pause || finish || TableCovered())
        {
            return;
        }

        // The clock waits for the deal; a click or a key on the table lays the deal out at once, and plays nothing else.
        if (DealRunning)
        {
            lastDataSaveTime = Host.Time;
            if (Host.Input.GetPointerDown() || (Host.Input.AnyKeyDown && !Host.Input.GetKeyDown(Key.Escape)))
            {
                SkipDeal();
                return;
            }

            OrientationChange();
            return;
        }

        time += Host.FrameTime;
        userInterface?.UpdateTime(time);
        OrientationChange();

        if (Host.Time - lastDataSaveTime > 1f)
        {
            SaveStats((int)STATS.PlayedTime, Host.Time - lastDataSaveTime);
            lastDataSaveTime = Host.Time;
        }

        // A press the stock or a double click took ends the pointer's part of the frame; the keys still play.
        if (!Host.Input.GetPointerDown() || !HandlePress())
        {
            HandlePointer();
        }

        ReadCardKeys();
    }

    private void HandlePointer()
    {
        if (Host.Input.GetPointerHeld())
        {
            HandleHold();
        }

        if (Host.Input.GetPointerUp())
        {
            pressMayDrag = false;
            HandleRelease();
        }

        if (Host.Input.GetSecondaryDown() && selectedCards == null && !Host.Input.GetPointerHeld())
        {
            RightClick();
        }
    }

    // A right click on a card does what a double click does, and finishes a game that offers it as one does.
    private void RightClick()
    {
        if (!FinishGame())
        {
            DoubleClick(PointerWorld());
        }
    }

    /// <summary>The cards a press at the point picks up, the pressed card first; none when nothing can be taken there.</summary>
    internal List<Card>? SelectCards(Vector2 position)
    {
        // The cards are the dealer's until the deal and its turn passes are done.
        if (DealRunning || Finishing)
        {
            return null;
        }

        SortHighestFirst(allCards);
        var point = new Vector3(position, 0f);
        Card? pressed = null;
        foreach (Card card in allCards)
        {
            // A card half way through a turn is passed over like a face-down one: its face is about to change.
            if (card.isOpen && card.Collider!.OverlapPoint(point) && !IsTurning(card))
            {
                pressed = card;
                break;
            }
        }

        if (pressed == null)
        {
            return null;
        }

        Log.Line("isOpen: " + pressed.isOpen.ToString(CultureInfo.InvariantCulture));
        Log.Line("color: " + pressed.color.ToString(CultureInfo.InvariantCulture));

        return table.TryFind(pressed.Value, out Pile pile, out int index) ? SelectAt(pile, index) : null;
    }

    /// <summary>The cards a press on the card at the place picks up, by the pointer or a key; none when nothing can be taken there now.</summary>
    internal List<Card>? SelectAt(Pile pile, int index)
    {
        // The cards are the dealer's and the finish's while those run, and the waste's are not the player's while it is turned over.
        if (DealRunning || Finishing || (pile == Pile.Stock && TurnOverRunning) || index < 0 || index >= table.Count(pile))
        {
            return null;
        }

        // A card half way through a turn, or still to turn up, is not taken: its face is about to change.
        Card card = CardAt(pile, index);
        if (!card.isOpen || IsTurning(card))
        {
            return null;
        }

        int count = Rules.PickUp(table, pile, index);
        return count > 0 ? PileList(pile).GetRange(index, count) : null;
    }

    // Between two presses only a few cards change their order, so an insertion sort runs in about one pass.
    private static void SortHighestFirst(List<Card> cards)
    {
        for (int i = 1; i < cards.Count; i++)
        {
            Card card = cards[i];
            int order = card.Renderer!.SortingOrder;
            int j = i - 1;
            while (j >= 0 && cards[j].Renderer!.SortingOrder < order)
            {
                cards[j + 1] = cards[j];
                j--;
            }

            cards[j + 1] = card;
        }
    }

    private Vector3 PointerWorld() => Host.MainCamera!.ScreenToWorld(Host.Input.PointerPosition);

    /// <summary>True when the press ends this frame's handling (taken by the stock, or a double tap).</summary>
    private bool HandlePress()
    {
        previusTouchPosition = PointerWorld();
        pressMayDrag = false;
        if (TouchOnDeck(new Vector2(previusTouchPosition.X, previusTouchPosition.Y)))
        {
            return true;
        }

        Card? under = CardUnder(previusTouchPosition);
        Vector2 point = Host.Input.PointerPosition;
        if (Host.Time - lastClickTime < clickThreshold && IsSecondClick(under, point))
        {
            shadow.SetActive(false);

            // In classic play a double click on any card finishes a game that offers it.
            if (!FinishGame())
            {
                DoubleClick(previusTouchPosition);
            }

            return true;
        }

        lastClickTime = Host.Time;
        lastClickCard = under;
        lastClickPoint = point;
        pressMayDrag = true;
        return false;
    }

    // Two quick presses on two different cards are two first clicks, not a double click on the second.
    private bool IsSecondClick(Card? under, Vector2 point) =>
        (under != null && under == lastClickCard) || Vector2.Distance(point, lastClickPoint) <= DoubleClickReach;

    /// <summary>The card drawn on top at the point, face up or down; none on the bare table.</summary>
    private Card? CardUnder(Vector3 point)
    {
        Card? top = null;
        foreach (Card card in allCards)
        {
            if (card.Collider!.OverlapPoint(point) && (top == null || card.Renderer!.SortingOrder > top.Renderer!.SortingOrder))
            {
                top = card;
            }
        }

        return top;
    }

    private void HandleHold()
    {
        Vector3 cur = PointerWorld();
        if (selectedCards == null && pressMayDrag && Vector3.Distance(cur, previusTouchPosition) > PickupDistance)
        {
            // The cards under the press, not under the pointer: a quick hand is far from them by the first frame past the threshold.
            selectedCards = SelectCards(new Vector2(previusTouchPosition.X, previusTouchPosition.Y));
            if (selectedCards == null)
            {
                return;
            }

            pressMayDrag = false;
            PickUp(selectedCards);
        }

        if (selectedCards != null)
        {
            // The first drag step runs in the pickup frame too, so the group jumps the whole way from the press.
            Vector3 delta = cur - previusTouchPosition;
            previusTouchPosition = cur;
            if (delta != Vector3.Zero)
            {
                foreach (Card card in selectedCards)
                {
                    card.prefab!.Position += delta;
                }

                PlaceShadow(selectedCards[0]);
            }
        }
    }

    private void PickUp(List<Card> group)
    {
        for (int i = 0; i < group.Count; i++)
        {
            // A card caught while still gliding still rests where its pile and index say.
            Card card = group[i];
            StopGlide(card);
            card.Renderer!.SortingOrder = LiftedSortingOrder + i;
            card.prefab!.Position += PickupLift;
        }

        Card first = group[0];
        Vector2 drawn = first.Renderer!.LocalDrawSize;
        float height = drawn.Y + columnOpenedStep / first.prefab!.LocalScale.Y * (group.Count - 1);
        shadow.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(drawn.X, height);
        shadow.SetActive(true);
        PlaceShadow(first);
    }

    private void PlaceShadow(Card first)
    {
        shadow.Position = first.prefab!.Position + new Vector3(shadowOffset.X, shadowOffset.Y + cardHeight * 0.5f, 0f);
    }

    private void HandleRelease()
    {
        if (selectedCards == null)
        {
            return;
        }

        List<Card> group = selectedCards;
        selectedCards = null;
        shadow.SetActive(false);
        if (!Drop(group))
        {
            FlyBack(group);
        }
    }

    /// <summary>A refused group flies back to where its pile and index lay it.</summary>
    private void FlyBack(List<Card> group)
    {
        foreach (Card card in group)
        {
            table.TryFind(card.Value, out Pile pile, out int index);
            (Vector3 place, int order) = RestingPlace(pile, index);
            GlideToRest(card, place, Vector3.Distance(card.prefab!.Position, place) / FlyBackSpeed, order);
        }
    }
}
