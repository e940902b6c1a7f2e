using System;
using System.Collections.Generic;

namespace Klondike.Game.Model.Solving;

public sealed partial class Solver
{
    private readonly CardTable finish = new();
    private readonly List<TableStep> finishSteps = new();
    private readonly int[] finishHome = new int[Pile.FOUNDATIONS];
    private readonly byte[] finishOrder = new byte[PlayingCard.COUNT];

    /// <summary>
    /// True when, with no card face down, bringing home the lowest card that can go (a column's top,
    /// or else the first stock card the turns can show) over and over wins; its steps come in
    /// <paramref name="rest"/>. It always does in one-card draw with no limit on the passes, or with
    /// the stock empty: the lowest card left then lies on top of its column or is in reach.
    /// </summary>
    private bool FinishesAlone(out IReadOnlyList<TableStep> rest)
    {
        rest = Array.Empty<TableStep>();
        work.CopyTo(finish);
        finishSteps.Clear();
        Span<TableStep> steps = stackalloc TableStep[4];
        Span<byte> shown = stackalloc byte[PlayingCard.COUNT + 1];
        Span<bool> recycle = stackalloc bool[PlayingCard.COUNT + 1];
        while (true)
        {
            int total = CountHome(finish, finishHome);
            if (total == PlayingCard.COUNT)
            {
                rest = finishSteps.ToArray();
                return true;
            }

            if (LowestColumnTopHome(out TableStep move))
            {
                finish.Apply(move);
                finishSteps.Add(move);
                continue;
            }

            int cards = StockReach.Order(finish, finishOrder, out int turnedNow);
            int count = StockReach.Tops(cards, turnedNow, draw, ClassicRules.PassLeft(finish.Recycles, passes), shown, recycle);
            int pick = -1;
            for (int k = 0; k < count && pick < 0; k++)
            {
                int face = finishOrder[shown[k] - 1];
                if (finishHome[SafeHome.Block(face)] == face % PlayingCard.SUIT_SIZE)
                {
                    pick = k;
                }
            }

            if (pick < 0)
            {
                return false;
            }

            int to = HomePileOf(finish, finishOrder[shown[pick] - 1]);
            int made = StockSteps(finish, shown[pick], recycle[pick], to, steps);
            for (int k = 0; k < made; k++)
            {
                finish.Apply(steps[k]);
                finishSteps.Add(steps[k]);
            }
        }
    }

    private bool LowestColumnTopHome(out TableStep move)
    {
        move = default;
        int lowest = int.MaxValue;
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            ReadOnlySpan<byte> cards = finish.Cards(column);
            if (cards.Length == 0 || (cards[^1] & 0x80) == 0)
            {
                continue;
            }

            int face = cards[^1] & 0x3F;
            int number = face % PlayingCard.SUIT_SIZE;
            if (number < lowest && finishHome[SafeHome.Block(face)] == number)
            {
                lowest = number;
                move = Rules.MoveStep(finish, column, 1, Pile.FromNumber(HomePileOf(finish, face)));
            }
        }

        return lowest != int.MaxValue;
    }

    private static int CountHome(CardTable table, int[] counts)
    {
        Array.Clear(counts);
        int total = 0;
        for (int f = 0; f < Pile.FOUNDATIONS; f++)
        {
            ReadOnlySpan<byte> cards = table.Cards(Pile.Foundation(f));
            if (cards.Length > 0)
            {
                counts[SafeHome.Block(cards[0] & 0x3F)] = cards.Length;
                total += cards.Length;
            }
        }

        return total;
    }

    /// <summary>The foundation pile that takes the card: its suit's, or the first empty one.</summary>
    private static int HomePileOf(CardTable table, int face)
    {
        int empty = -1;
        for (int f = 0; f < Pile.FOUNDATIONS; f++)
        {
            Pile foundation = Pile.Foundation(f);
            ReadOnlySpan<byte> cards = table.Cards(foundation);
            if (cards.Length > 0 && SafeHome.Block(cards[0] & 0x3F) == SafeHome.Block(face))
            {
                return foundation.Number;
            }

            if (cards.Length == 0 && empty < 0)
            {
                empty = foundation.Number;
            }
        }

        return empty;
    }
}
