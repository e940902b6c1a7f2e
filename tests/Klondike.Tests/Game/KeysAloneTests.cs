using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Klondike.Config;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Tests.Game;

/// <summary>Whole games won from the deal with key events alone, through the same steps, saves and statistics as the mouse.</summary>
public class KeysAloneTests
{
    private readonly ITestOutputHelper output;

    public KeysAloneTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void AWholeClassicGameIsWonWithKeysAlone()
    {
        // The first of a few deals the plan can win; the plan knows the rules, the keys play them.
        for (int ticks = 1; ticks <= 12; ticks++)
        {
            using Table table = Table.Start(ticks: ticks, prefs: p => Table.ChooseClassic(p, threeCards: false));
            table.FinishDeal();
            CardTable dealt = table.ModelCopy();
            if (WinningLine.Classic(dealt, draw: 1) is not List<PlannedMove> line)
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "deal {0}: no line found", ticks));
                continue;
            }

            var player = new KeyPlayer(table);
            var plan = dealt.Copy();
            var rules = new ClassicRules(ClassicRules.UNLIMITED_PASSES);
            foreach (PlannedMove move in line)
            {
                WinningLine.Make(plan, rules, 1, move);
                player.Play(move);
                Assert.True(plan.ToString() == table.Position(), $"after {move} the table is\n{table.Position()}\nnot\n{plan}");
            }

            player.Finish();
            AssertWon(table, player, ticks);
            return;
        }

        Assert.Fail("the plan found a winning line in none of the deals");
    }

    [Fact]
    public void AWholeEndlessGameIsWonWithKeysAlone()
    {
        // The endless stock cannot be planned ahead: the player takes the best move it sees, else turns the stock.
        for (int ticks = 1; ticks <= 12; ticks++)
        {
            using Table table = Table.Start(ticks: ticks);
            table.FinishDeal();
            var player = new KeyPlayer(table);
            int taps = 0;
            while (!Rules.IsWon(table.ModelCopy()) && taps < 200)
            {
                CardTable seen = table.ModelCopy();
                PlannedMove? move = WinningLine.SafeHome(seen) ?? WinningLine.Moves(seen).Cast<PlannedMove?>().FirstOrDefault(m => !Shuffles(seen, m!.Value));
                if (move is not PlannedMove planned)
                {
                    // Each turn reshuffles from the tick count, which moves on as time does.
                    table.Host.ManualTicks.Milliseconds += 7919;
                    planned = PlannedMove.StockTap;
                    taps++;
                }
                else
                {
                    taps = 0;
                }

                string before = table.Position();
                player.Play(planned);
                Assert.True(planned.IsStockTap || before != table.Position(), $"{planned} changed nothing on\n{before}");
            }

            if (!Rules.IsWon(table.ModelCopy()))
            {
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "deal {0}: no move left but the stock", ticks));
                continue;
            }

            AssertWon(table, player, ticks);
            return;
        }

        Assert.Fail("the player won none of the deals");
    }

    // A whole column moved onto another empties it, which is worth it only for a king that has face-down cards under it.
    private static bool Shuffles(CardTable table, PlannedMove move) =>
        move.From.Kind == PileKind.Column && move.To.Kind == PileKind.Column && move.Index == 0 && !KingWaiting(table);

    private static bool KingWaiting(CardTable table)
    {
        for (int j = 0; j < Pile.COLUMNS; j++)
        {
            Pile column = Pile.Column(j);
            for (int k = 1; k < table.Count(column); k++)
            {
                if (table[column, k].FaceUp && !table[column, k - 1].FaceUp && table[column, k].Number == PlayingCard.KING)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void AssertWon(Table table, KeyPlayer player, int ticks)
    {
        Assert.True(table.Host.RunUntil(() => table.GameOverShown, 3000), "the game was not won");
        StatsKeys keys = table.Commands.StatsKeys;
        Assert.Equal(1, table.Host.Preferences.GetInt(keys.Successful, 0));
        Assert.InRange(table.Host.Preferences.GetFloat(keys.BestTime, 0f), 1f, table.GameTime);
        Assert.DoesNotContain(table.Log, line => line.StartsWith("Exception in", StringComparison.Ordinal));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "deal {0} won with {1} keys in {2:0} s of play", ticks, player.Presses, table.GameTime));
    }
}
