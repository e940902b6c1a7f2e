using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class MonkeyTests
{
    private const int Frames = 5000;

    [Theory]
    [InlineData(1, 12345, 1)]
    [InlineData(2, 777, 1)]
    [InlineData(3, 4242, 0)]
    [InlineData(4, 99, 0)]
    [InlineData(5, 31337, 1)]
    [InlineData(6, 2024, 0)]
    [InlineData(7, 8, 1)]
    [InlineData(8, 65535, 0)]
    public void RandomPlayKeepsEveryCardInOnePileAndEveryPileInOrder(int seed, int ticks, int threeCards)
    {
        using Table table = Table.Start(ticks: ticks, prefs: p => p.SetInt(PrefKeys.ThreeCards, threeCards));
        table.FinishDeal();
        GameScene game = table.Scene;
        table.Host.RunUntil(() => game.time >= game.waitStartTime);
        var random = new Random(seed);
        bool held = false;
        Card? closing = null;
        int closingFrames = 0;
        int frame = 0;

        var actions = new List<string>();

        void Check(string action)
        {
            frame++;
            closingFrames--;
            actions.Add(frame.ToString(CultureInfo.InvariantCulture) + ":" + action);
            if (actions.Count > 30)
            {
                actions.RemoveAt(0);
            }

            string? broken = table.BrokenPiles() ?? BrokenFoundation(game) ?? BrokenColumn(game, closingFrames > 0 ? closing : null);
            if (broken != null)
            {
                Assert.Fail($"{broken} at frame {frame}, after {string.Join(", ", actions)}; columns {string.Join(" | ", game.slots.Select(Show))}");
            }
        }

        void Run(int frames, string action)
        {
            for (int i = 0; i < frames; i++)
            {
                table.Host.Step();
                Check(action);
            }
        }

        while (frame < Frames)
        {
            // Idle: press 25, double tap 25, stock 15, undo 10, hint 3, wait. Held: drag 60, release 25, undo 5, wait.
            int roll = random.Next(100);
            if (!held && roll < 25)
            {
                table.Host.PressAt(SomePoint(game, random));
                held = true;
                Run(1, "press");
            }
            else if (!held && roll < 50)
            {
                table.DoubleTapWithoutWaiting(SomePoint(game, random));
                Run(4, "double tap");
            }
            else if (!held && roll < 65)
            {
                table.Host.Tap(game.deckContainer.Position);
                frame += 2;
                Check("stock tap");
            }
            else if (held && roll < 60)
            {
                Vector3 now = table.Host.MainCamera!.ScreenToWorld(table.Host.Pointer.Position);
                Vector3 target = random.Next(3) == 0 ? SomePoint(game, random) : now + new Vector3(Jitter(random), Jitter(random), 0f);
                int steps = random.Next(1, 5);
                for (int i = 1; i <= steps; i++)
                {
                    table.Host.MovePointerTo(Vector3.Lerp(now, target, (float)i / steps));
                    Run(1, "drag");
                }
            }
            else if (held && roll < 85)
            {
                table.Host.ReleasePointer();
                held = false;
                Run(1, "release");
            }
            else if (roll < (held ? 90 : 75))
            {
                GameScene.UndoCommand? first = game.undoCommands.FirstOrDefault();
                if (first != null && first.previousClosed && first.fromList != game.deck && first.fromList.Count > 0 && game.EndsFaceUp(first.fromList[^1]))
                {
                    closing = first.fromList[^1];
                    closingFrames = 12;
                }

                game.Undo();
                Run(1, "undo");
            }
            else if (!held && roll < 78)
            {
                game.Hint();
                Run(1, "hint");
            }
            else
            {
                Run(random.Next(1, 20), "waiting");
            }
        }

        if (held)
        {
            table.Host.ReleasePointer();
        }

        table.Settle();
        Check("the end");
        Assert.DoesNotContain(table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));

        // The stream must really have played: many moves were made, not only presses on nothing.
        int moves = table.Log.Count(l => l == "Check finish");
        Assert.True(moves > 15, "only " + moves.ToString(CultureInfo.InvariantCulture) + " moves were made");
    }

    private static string? BrokenFoundation(GameScene game)
    {
        foreach (List<Card> stack in game.stacks)
        {
            for (int k = 0; k < stack.Count; k++)
            {
                if (stack[k].number != k || stack[k].suit != stack[0].suit)
                {
                    return "foundation out of order: " + Show(stack);
                }
            }
        }

        return null;
    }

    // Face-down cards first, then an alternating run down; the card an undo is turning back down
    // still shows its face for the first half of the turn.
    private static string? BrokenColumn(GameScene game, Card? closing)
    {
        foreach (List<Card> column in game.slots)
        {
            int up = column.FindIndex(c => c.isOpen);
            if (up < 0)
            {
                continue;
            }

            if (column[up] == closing && up + 1 < column.Count)
            {
                up++;
            }

            for (int k = up; k < column.Count; k++)
            {
                if (!column[k].isOpen)
                {
                    return "face-down card on a face-up one: " + Show(column);
                }

                if (k > up && (column[k].number != column[k - 1].number - 1 || column[k].color == column[k - 1].color))
                {
                    return "broken run: " + Show(column);
                }
            }
        }

        return null;
    }

    private static string Show(List<Card> pile) => string.Join(" ", pile.Select(c =>
        (c.isOpen ? string.Empty : "-") + "A23456789TJQK"[c.number] + ((GameScene.SUITS)c.suit).ToString()[..1]));

    private static float Jitter(Random random) => (float)(random.NextDouble() - 0.5) * 1.5f;

    // Mostly a card that can be played (a column's top, the top waste card, a foundation's top) or
    // any face-up card, sometimes a pile's place or the place below a column's top, sometimes anywhere.
    private static Vector3 SomePoint(GameScene game, Random random)
    {
        int kind = random.Next(20);
        float dy = (float)random.NextDouble() * game.cardHeight * 0.45f;
        if (kind < 3 && game.deck.Count > 0 && game.deck[^1].isOpen)
        {
            return game.deck[^1].prefab!.Position + new Vector3(0f, dy, 0f);
        }

        if (kind < 9)
        {
            List<Card> tops = game.slots.Concat(game.stacks).Append(game.deck).Where(p => p.Count > 0 && p[^1].isOpen).Select(p => p[^1]).ToList();
            if (tops.Count > 0)
            {
                return tops[random.Next(tops.Count)].prefab!.Position + new Vector3(0f, dy, 0f);
            }
        }

        if (kind < 13)
        {
            List<Card> up = game.allCards.Where(c => c.isOpen).ToList();
            if (up.Count > 0)
            {
                return up[random.Next(up.Count)].prefab!.Position + new Vector3(0f, dy, 0f);
            }
        }

        if (kind < 18)
        {
            List<Card> column = game.slots[random.Next(7)];
            if (random.Next(2) == 0 && column.Count > 0)
            {
                return column[^1].prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f);
            }

            return random.Next(2) == 0 ? game.stacksContainers[random.Next(4)].Position : game.slotsContainers[random.Next(7)].Position;
        }

        return new Vector3((float)(random.NextDouble() - 0.5) * 17f, (float)(random.NextDouble() - 0.5) * 9.5f, 0f);
    }
}
