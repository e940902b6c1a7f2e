using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Engine.Input;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Where the keys act: the place the focus ring shows while the player plays by keys.</summary>
    private FocusPlace focus = FocusPlace.Stock;

    /// <summary>The ring shows: it comes with the first card key and goes with a mouse move over the table.</summary>
    private bool focusShown;

    /// <summary>The group in the hand was picked up by a key, not by the pointer.</summary>
    private bool heldByKeys;

    private Vector2 lastPointer;

    /// <summary>True while the pointer is held down on the table or drags a group: keys wait until it lets go.</summary>
    public bool DragUnderWay => (selectedCards != null && !heldByKeys) || Host.Input.GetPointerHeld();

    /// <summary>Where the keys act now, for the table as it lies.</summary>
    private FocusPlace Focus => FocusMoves.Settle(table, focus);

    /// <summary>The group held by keys, as the model sees it; none when the hand is empty or the pointer's.</summary>
    private HeldCards? KeysHeld => heldByKeys ? Held() : null;

    /// <summary>
    /// Follows the pointer: a mouse move or a press over the table hides the ring, since the player
    /// plays by mouse now; a ring over a group held by keys stays. A click anywhere, of either button,
    /// puts a group held by keys back, and so does anything that stops the table's play.
    /// </summary>
    private void NotePointer()
    {
        Vector2 pointer = Host.Input.PointerPosition;
        bool moved = pointer != lastPointer;
        lastPointer = pointer;
        if (heldByKeys && (Host.Input.RawPointerDown || Host.Input.RawSecondaryDown || pause || finish || TableCovered()))
        {
            PutBack();
        }

        bool onTable = Host.EventSystem.Raycast(pointer) == null;
        if (focusShown && !heldByKeys && onTable && (moved || Host.Input.RawPointerDown || Host.Input.RawSecondaryDown))
        {
            focusShown = false;
        }
    }

    /// <summary>The keys of card play, in the order pressed: the arrows, Tab and Shift+Tab move the focus, Space and Return act on it.</summary>
    private void ReadCardKeys()
    {
        if (DragUnderWay)
        {
            return;
        }

        foreach (Key key in Host.Input.KeysDown.ToArray())
        {
            // Space is a card key only while the ring shows; without it, Space pauses.
            if (key == Key.Space && focusShown)
            {
                Host.Input.UseKey(Key.Space);
                Act(pickUp: true);
            }
            else if (key is Key.Left or Key.Right or Key.Up or Key.Down or Key.Tab or Key.Enter)
            {
                if (!focusShown)
                {
                    // The first card key shows where the focus is, and does nothing else.
                    focusShown = true;
                    focus = Focus;
                }
                else if (key == Key.Enter)
                {
                    Act(pickUp: false);
                }
                else
                {
                    focus = Moved(key);
                }
            }
        }
    }

    private FocusPlace Moved(Key key) => key switch
    {
        Key.Left => FocusMoves.Left(table, focus),
        Key.Right => FocusMoves.Right(table, focus),
        Key.Up => FocusMoves.Up(table, focus, KeysHeld),
        Key.Down => FocusMoves.Down(table, focus, KeysHeld),
        _ => Host.Input.ShiftHeld ? FocusMoves.Previous(table, rules, focus, KeysHeld) : FocusMoves.Next(table, rules, focus, KeysHeld),
    };

    /// <summary>
    /// Space or Return on the focus: with a group held, put it down there; on the stock, turn it; on a
    /// card, Space picks it up with the cards on it and Return does what a double click does.
    /// </summary>
    private void Act(bool pickUp)
    {
        focus = Focus;
        if (heldByKeys)
        {
            PutDown();
            return;
        }

        if (focus == FocusPlace.Stock)
        {
            // An empty stock takes no tap; Return there is a double click on the table, which finishes a game that offers it.
            if (!TapDeck() && !pickUp)
            {
                FinishGame();
            }

            return;
        }

        if (!pickUp && FinishGame())
        {
            return;
        }

        (Pile pile, int index) = FocusedCard();
        if (SelectAt(pile, index) is not List<Card> group)
        {
            return;
        }

        if (!pickUp)
        {
            SendWhereItGoes(group);
            return;
        }

        heldByKeys = true;
        selectedCards = group;
        PickUp(group);
    }

    /// <summary>The card the focus is on: the waste's top card, a foundation's, a column's chosen one; index -1 on an empty place.</summary>
    private (Pile Pile, int Index) FocusedCard()
    {
        Pile pile = focus.Pile;
        return focus.OnColumn ? (pile, focus.Card) : (pile, table.Count(pile) - 1);
    }

    /// <summary>Puts the group held by keys down on the focus if the rules let it go there; elsewhere it flies back, as a refused drop.</summary>
    private void PutDown()
    {
        List<Card> group = selectedCards!;
        HeldCards held = Held()!.Value;
        LetGo();
        Pile to = focus.Pile;
        if (!Rules.MayMove(table, held.From, held.Index, held.Count, to))
        {
            FlyBack(group);
            return;
        }

        int laidOn = table.Count(to);
        MoveSelectedCardsTo(to, group);
        focus = to.Kind == PileKind.Column ? FocusPlace.Column(to.Index, laidOn) : FocusPlace.Foundation(to.Index);
    }

    /// <summary>Puts a group held by keys back where it came from, and the focus on it.</summary>
    private void PutBack()
    {
        if (!heldByKeys || Held() is not HeldCards held)
        {
            return;
        }

        List<Card> group = selectedCards!;
        LetGo();
        FlyBack(group);
        focus = held.From.Kind switch
        {
            PileKind.Stock => FocusPlace.Waste,
            PileKind.Foundation => FocusPlace.Foundation(held.From.Index),
            _ => FocusPlace.Column(held.From.Index, held.Index),
        };
    }

    private void LetGo()
    {
        selectedCards = null;
        heldByKeys = false;
        shadow.SetActive(false);
    }

    /// <summary>The group in the hand as the model sees it: where its first card lies and how many it holds.</summary>
    private HeldCards? Held() =>
        selectedCards is { Count: > 0 } group && table.TryFind(group[0].Value, out Pile from, out int index)
            ? new HeldCards(from, index, group.Count)
            : null;
}
