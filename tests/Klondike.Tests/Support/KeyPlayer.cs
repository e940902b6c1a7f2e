using System;
using System.Linq;
using Klondike.Engine.Input;
using Klondike.Game.Model;

namespace Klondike.Tests.Support;

/// <summary>
/// A player with the keyboard alone: to make a move it presses Tab until the ring is drawn round the
/// card it wants, picks the card up with Space (or sends it home with Return), presses Tab until the
/// landing mark is drawn on the pile it wants, and puts it down with Space. It never touches the pointer.
/// </summary>
public sealed class KeyPlayer
{
    private const int MostTabs = 80;

    private readonly Table table;

    public KeyPlayer(Table table)
    {
        this.table = table;
    }

    /// <summary>Every key pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Makes the move with keys and waits for the table to rest; the model must then show it made.</summary>
    public void Play(PlannedMove move)
    {
        if (move.IsStockTap)
        {
            RingOn("stock", "s");
            Press(Key.Space);
            table.Settle();
            return;
        }

        string card = table.Cards(move.From.ToString())[move.Index].Value.ToString();
        RingOn(card);
        if (move.To.Kind == PileKind.Foundation)
        {
            // Return sends a card home as a double click does.
            Press(Key.Enter);
            table.Settle();
            return;
        }

        Press(Key.Space);
        string lands = table.Count(move.To.ToString()) == 0 ? move.To.ToString() : table.Top(move.To.ToString()).Value.ToString();
        for (int i = 0; table.Framed("Landing") != lands; i++)
        {
            if (i == MostTabs)
            {
                throw new InvalidOperationException($"Tab never brought the landing mark onto {lands} for {move}; it is on {table.Framed("Landing") ?? "nothing"}");
            }

            Press(Key.Tab);
        }

        Press(Key.Space);
        table.Settle();
    }

    /// <summary>Return on the ring: a double click on the table, which finishes a game that offers it.</summary>
    public void Finish()
    {
        if (table.Framed("Focus") == null)
        {
            Press(Key.Tab);
        }

        Press(Key.Enter);
    }

    /// <summary>Presses Tab until the ring is drawn round one of the places named; the first press shows it.</summary>
    private void RingOn(params string[] names)
    {
        for (int i = 0; !names.Contains(table.Framed("Focus")); i++)
        {
            if (i == MostTabs)
            {
                throw new InvalidOperationException($"Tab never brought the ring onto {string.Join(" or ", names)}; it is on {table.Framed("Focus") ?? "nothing"}");
            }

            Press(Key.Tab);
        }
    }

    private void Press(Key key)
    {
        table.PressKey(key);
        Presses++;
    }
}
