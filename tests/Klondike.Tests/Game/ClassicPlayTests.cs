using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

/// <summary>Classic play on the table, through the pointer: the stock, the waste, undo, the hint and the finish.</summary>
public class ClassicPlayTests
{
    /// <summary>A classic table with the passes given, laid out as the position says, its history empty.</summary>
    internal static (Table Table, GameScene Game) Classic(string position, int passes = ClassicRules.UNLIMITED_PASSES, int width = 1280, int height = 720)
    {
        Table table = Table.Start(width, height, prefs: p =>
        {
            p.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
            p.SetInt(PrefKeys.PASSES, passes);
        });
        GameScene game = table.Lay(position);
        game.table.ClearUndo();
        game.table.SetRecycles(0);
        game.LayPile(Pile.Stock, 0f);
        return (table, game);
    }

    private static void TapStock(Table table)
    {
        table.Host.Tap(table.Scene.deckContainer.Position);
        table.Settle();
    }

    private static string Deck(GameScene game) => string.Join(",", game.deck.Select(c => (c.isOpen ? "" : "-") + c.Value));

    private static Sprite? StockPlace(GameScene game) => game.deckContainer.GetRequiredComponent<SpriteRenderer>().Sprite;

    [Theory]
    [InlineData("off s:-2C,-3C,-4C,-5C,-6C", "-2C,-3C,6C,5C,4C")]
    [InlineData("off s:-2C,-3C", "3C,2C")]
    [InlineData("draw1 off s:-2C,-3C,-4C", "-2C,-3C,4C")]
    [InlineData("off s:-2C,-3C,-4C,-5C,7H,8H,9H", "-2C,7H,8H,9H,5C,4C,3C")]
    public void AStockTapTurnsTheTopCardsOnTheWasteInOrderFannedAsShownAndSaved(string position, string after)
    {
        (Table table, GameScene game) = Classic(position);
        using (table)
        {
            TapStock(table);

            Assert.Equal(after, Deck(game));
            int stock = game.table.StockCount();
            int waste = game.deck.Count - stock;
            int fanned = System.Math.Min(waste, game.DrawCount);
            for (int j = 0; j < game.deck.Count; j++)
            {
                Vector3 expected = j < stock
                    ? game.deckContainer.Position + GameScene.StockStep * j
                    : Waste.Place(game, System.Math.Max(0, j - stock - (waste - fanned)));
                Assert.Equal(expected, game.deck[j].prefab!.Position);
                Assert.Equal(j, game.deck[j].Renderer!.SortingOrder);
            }

            Assert.Equal(after, string.Join(",", table.SavedPiles()[0]));
        }
    }

    [Fact]
    public void AnEmptyStockTurnsTheWasteBackOverWhilePassesAreLeftAndThenShowsACross()
    {
        (Table table, GameScene game) = Classic("draw1 off s:-2C,-3C", passes: 3);
        using (table)
        {
            Sprite? ring = StockPlace(game);
            for (int pass = 0; pass < 3; pass++)
            {
                TapStock(table);
                TapStock(table);
                Assert.Equal("3C,2C", Deck(game));
                if (pass < 2)
                {
                    Assert.Same(ring, StockPlace(game));
                    TapStock(table);
                    Assert.Equal("-2C,-3C", Deck(game));
                    Assert.Equal(pass + 1, game.table.Recycles);
                }
            }

            // The third pass is the last: the stock place shows the cross and a tap changes nothing.
            Assert.NotSame(ring, StockPlace(game));
            Assert.Equal("SpentStockPlace", StockPlace(game)!.Name);
            TapStock(table);
            Assert.Equal("3C,2C", Deck(game));
        }
    }

    [Fact]
    public void UndoTakesBackAMoveATurnAndARecycleOneByOneBackToTheDeal()
    {
        (Table table, GameScene game) = Classic("off c0:-KS,8C c1:9H f0:AC s:-2C,-JS,-QH");
        using (table)
        {
            var seen = new System.Collections.Generic.List<string> { table.Snapshot() };
            TapStock(table);
            Assert.Equal("QH,JS,2C", Deck(game));
            seen.Add(table.Snapshot());

            table.DoubleTap(table.Point("centre 2C"));
            table.Settle();
            Assert.Equal("f0", table.PileOf("2C"));
            seen.Add(table.Snapshot());

            table.DragCard(table.Card("8C"), table.Card("9H").prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f));
            table.Settle();
            Assert.Equal("c1", table.PileOf("8C"));
            Assert.True(table.Card("KS").isOpen);
            seen.Add(table.Snapshot());

            TapStock(table);
            Assert.Equal("-JS,-QH", Deck(game));

            for (int k = seen.Count - 1; k >= 0; k--)
            {
                Ui.ClickAndSettle(table.Host, "ButtonUndo");
                table.Settle();
                Assert.Equal(seen[k], table.Snapshot());
                Assert.Null(table.SavedDiffers());
            }

            // At the deal there is nothing left to take back.
            Ui.ClickAndSettle(table.Host, "ButtonUndo");
            Assert.Equal(seen[0], table.Snapshot());
        }
    }

    [Fact]
    public void UndoWaitsWhileACardIsInTheHand()
    {
        (Table table, GameScene game) = Classic("draw1 off c0:8S s:-2C,-7H");
        using (table)
        {
            TapStock(table);
            Assert.Equal("-2C,7H", Deck(game));
            Card seven = table.Card("7H");
            Vector3 onto = table.Card("8S").prefab!.Position + new Vector3(0f, game.openedCardsOffsetY, 0f);
            table.Hold(table.Grip(seven), onto + (table.Grip(seven) - seven.prefab!.Position) - GameScene.PickupLift);

            table.Host.Pointer.ControlHeld = true;
            table.Host.Pointer.PressKey(Key.Z);
            table.Host.Step();
            table.Host.Pointer.ControlHeld = false;
            Assert.Single(game.undoCommands);
            table.Host.ReleasePointer();
            table.Host.Step();
            table.Settle();

            Assert.Equal("c0", table.PileOf("7H"));
            Assert.True(seven.isOpen);
            Assert.Equal("-2C", Deck(game));
        }
    }

    [Fact]
    public void ACardLaidOnItsOwnFoundationAgainIsNoStepToUndo()
    {
        (Table table, GameScene game) = Classic("off f0:AH-3H c0:KS s:-2C");
        using (table)
        {
            table.DoubleTap(table.Point("centre 3H"));
            table.Settle();

            Assert.Equal("f0", table.PileOf("3H"));
            Assert.Empty(game.undoCommands);
        }
    }

    [Fact]
    public void TheHintMarksTheEmptyStockPlaceWhenOnlyARecycleIsLeft()
    {
        (Table table, GameScene game) = Classic("off c0:9S s:3C,5D");
        using (table)
        {
            game.Hint();

            Assert.True(game.hint2.ActiveSelf);
            Assert.False(game.hint1.ActiveSelf);
            Assert.Equal(game.deckContainer.Position.X, game.hint2.Position.X, 4);
        }
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 600, 1000)]
    public void AFinishedTableSendsEveryCardHomeByTheButtonOrADoubleClickAndCountsTheWin(bool doubleClick, int width, int height)
    {
        (Table table, GameScene game) = Classic("off c0:KH,QS,JH c1:KS,QH,JS c2:KD,QC,JD c3:KC,QD,JC f0:AH-TH f1:AS-TS f2:AD-TD f3:AC-TC", width: width, height: height);
        using (table)
        {
            table.Host.Step();
            Assert.True(game.OffersFinish);
            Assert.True(Ui.Controller(table.Host).finishButton.ActiveSelf);

            // Offered over the empty stock place and the waste's fan, clear of every card.
            RectF button = Ui.Rect(table.Host, "ButtonFinish").ScreenRect;
            Vector2 stock = table.Host.MainCamera!.WorldToScreen(game.deckContainer.Position);
            Assert.True(button.Contains(stock.X, stock.Y));
            Assert.All(table.PiledCards(), c =>
            {
                Vector2 low = table.Host.MainCamera!.WorldToScreen(c.Collider!.Bounds.Min);
                Vector2 high = table.Host.MainCamera!.WorldToScreen(c.Collider!.Bounds.Max);
                bool apart = high.X <= button.X || low.X >= button.Right || high.Y <= button.Y || low.Y >= button.Bottom;
                Assert.True(apart, c + " lies under the finish button");
            });

            if (doubleClick)
            {
                table.DoubleTap(table.Point("centre QS"));
            }
            else
            {
                Ui.Click(table.Host, "ButtonFinish");
            }

            Assert.True(table.Host.RunUntil(() => game.finish, 3000));
            Assert.True(game.IsWon);
            Assert.All(game.stacks, s => Assert.Equal(13, s.Count));
            Assert.Equal(1, table.Host.Preferences.GetInt(StatsKeys.ClassicDrawThree.Successful, 0));
            Assert.False(table.Host.Preferences.HasKey(PrefKeys.SUCCESSFUL));
            Assert.False(Ui.Controller(table.Host).finishButton.ActiveSelf);

            // A won game stays won.
            game.Undo();
            Assert.True(game.IsWon);
        }
    }

    [Fact]
    public void NoFinishIsOfferedWhileTheWasteHoldsACard()
    {
        (Table table, GameScene game) = Classic("off c0:KH,QS c1:KS,QH,JS c2:KD,QC,JD c3:KC,QD,JC f0:AH-TH f1:AS-TS f2:AD-TD f3:AC-TC s:JH");
        using (table)
        {
            table.Host.Step();

            Assert.False(game.OffersFinish);
            Assert.False(Ui.Controller(table.Host).finishButton.ActiveSelf);
        }
    }
}
