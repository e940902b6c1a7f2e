using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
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
        Table table = Table.Start(width, height, prefs: p => Table.ChooseClassic(p, passes));
        return (table, table.Lay(position));
    }

    private static void TapStock(Table table)
    {
        table.TapStock();
        table.Settle();
    }

    private static Sprite? StockPlace(Table table) => table.Host.Scene.Find("Deck")!.GetRequiredComponent<SpriteRenderer>().Sprite;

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

            Assert.Equal(after, table.Drawn("s"));
            var deck = table.Cards("s");
            int stock = table.StockCount;
            int waste = deck.Count - stock;
            int fanned = System.Math.Min(waste, position.StartsWith("draw1", System.StringComparison.Ordinal) ? 1 : 3);
            for (int j = 0; j < deck.Count; j++)
            {
                Vector3 expected = j < stock
                    ? table.Place("s") + Waste.StockOffset * j
                    : Waste.Place(table, System.Math.Max(0, j - stock - (waste - fanned)));
                Assert.Equal(expected, deck[j].prefab!.Position);
                Assert.Equal(j, deck[j].Renderer!.SortingOrder);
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
            Sprite? ring = StockPlace(table);
            for (int pass = 0; pass < 3; pass++)
            {
                TapStock(table);
                TapStock(table);
                Assert.Equal("3C,2C", table.Drawn("s"));
                if (pass < 2)
                {
                    Assert.Same(ring, StockPlace(table));
                    TapStock(table);
                    Assert.Equal("-2C,-3C", table.Drawn("s"));
                    Assert.Equal(pass + 1, table.Recycles);
                }
            }

            // The third pass is the last: the stock place shows the cross and a tap changes nothing.
            Assert.NotSame(ring, StockPlace(table));
            Assert.Equal("SpentStockPlace", StockPlace(table)!.Name);
            TapStock(table);
            Assert.Equal("3C,2C", table.Drawn("s"));
        }
    }

    // With the passes limited, the empty stock place says how many more times it turns the waste over;
    // without a limit, and once none is left (the cross), it says nothing.
    [Theory]
    [InlineData(3, 0, "2 LEFT")]
    [InlineData(3, 1, "1 LEFT")]
    [InlineData(3, 2, null)]
    [InlineData(1, 0, null)]
    [InlineData(ClassicRules.UNLIMITED_PASSES, 0, null)]
    [InlineData(ClassicRules.UNLIMITED_PASSES, 5, null)]
    public void TheEmptyStockPlaceSaysHowManyRecyclesAreLeft(int passes, int recycles, string? note)
    {
        (Table table, GameScene game) = Classic("draw1 off s:-2C,-3C", passes);
        using (table)
        {
            for (int i = 0; i < recycles; i++)
            {
                TapStock(table);
                TapStock(table);
                TapStock(table);
            }

            Assert.Equal(recycles, table.Recycles);
            Assert.Null(StockNote(table));

            TapStock(table);
            Assert.Null(StockNote(table));
            TapStock(table);
            Assert.Equal(note, StockNote(table));
            if (note != null)
            {
                // Inside the stock place, below its ring.
                RectF shown = Ui.Rect(table.Host, "StockNote").ScreenRect;
                Bounds place = table.PlaceBox("s");
                Vector2 low = table.Host.MainCamera!.WorldToScreen(place.Min);
                Vector2 high = table.Host.MainCamera!.WorldToScreen(place.Max);
                Assert.True(shown.X >= low.X && shown.Right <= high.X && shown.Y >= low.Y && shown.Bottom <= (low.Y + high.Y) * 0.5f, $"the note {shown} lies outside the lower half of the stock place");

                // Taken back into the stock by undo, the note goes.
                game.Undo();
                table.Settle();
                table.Host.Step();
                Assert.Null(StockNote(table));
            }
        }
    }

    private static string? StockNote(Table table)
    {
        table.Host.Step();
        return table.Host.Scene.Find("StockNote")?.GetRequiredComponent<UIText>().Text;
    }

    [Fact]
    public void UndoTakesBackAMoveATurnAndARecycleOneByOneBackToTheDeal()
    {
        (Table table, GameScene game) = Classic("off c0:-KS,8C c1:9H f0:AC s:-2C,-JS,-QH");
        using (table)
        {
            var seen = new System.Collections.Generic.List<string> { table.Snapshot() };
            TapStock(table);
            Assert.Equal("QH,JS,2C", table.Drawn("s"));
            seen.Add(table.Snapshot());

            table.DoubleTap(table.Point("centre 2C"));
            table.Settle();
            Assert.Equal("f0", table.PileOf("2C"));
            seen.Add(table.Snapshot());

            table.DragOnto("8C", "9H");
            table.Settle();
            Assert.Equal("c1", table.PileOf("8C"));
            Assert.True(table.Card("KS").isOpen);
            seen.Add(table.Snapshot());

            TapStock(table);
            Assert.Equal("-JS,-QH", table.Drawn("s"));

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

    /// <summary>
    /// A player hammering undo: every press counts, however quick. A press while the last undo's
    /// cards still glide finishes that glide and takes the next step back.
    /// </summary>
    [Theory]
    [InlineData("Ctrl+Z", 5)]
    [InlineData("Ctrl+Z", 1)]
    [InlineData("UNDO", 5)]
    public void EveryQuickUndoTakesAStepBack(string press, int framesApart)
    {
        (Table table, GameScene game) = Classic("draw1 off c0:-KS,8C c1:9H s:-2C,-3C,-4C,-5C,-6C");
        using (table)
        {
            string dealt = table.Snapshot();

            // Ten steps: five turns, a recycle, four turns.
            for (int step = 0; step < 10; step++)
            {
                TapStock(table);
            }

            Assert.Equal(10, table.Steps.Count);
            for (int k = 0; k < 10; k++)
            {
                if (press == "UNDO")
                {
                    Ui.Click(table.Host, "ButtonUndo");
                    table.Host.Step(framesApart - 2);
                }
                else
                {
                    table.Host.Pointer.ControlHeld = true;
                    table.Host.Pointer.PressKey(Key.Z);
                    table.Host.Step(framesApart);
                    table.Host.Pointer.ControlHeld = false;
                }

                Assert.Equal(9 - k, table.Steps.Count);
            }

            table.Settle();
            Assert.Equal(dealt, table.Snapshot());
            Assert.Null(table.SavedDiffers());
        }
    }

    [Fact]
    public void UndoWaitsWhileACardIsInTheHand()
    {
        (Table table, GameScene game) = Classic("draw1 off c0:8S s:-2C,-7H");
        using (table)
        {
            TapStock(table);
            Assert.Equal("-2C,7H", table.Drawn("s"));
            Card seven = table.Card("7H");
            Vector3 onto = table.Card("8S").prefab!.Position + Table.Below;
            table.Hold(table.Grip(seven), onto + (table.Grip(seven) - seven.prefab!.Position) - Table.Lift);

            table.Host.Pointer.ControlHeld = true;
            table.Host.Pointer.PressKey(Key.Z);
            table.Host.Step();
            table.Host.Pointer.ControlHeld = false;
            Assert.Single(table.Steps);
            table.Host.ReleasePointer();
            table.Host.Step();
            table.Settle();

            Assert.Equal("c0", table.PileOf("7H"));
            Assert.True(seven.isOpen);
            Assert.Equal("-2C", table.Drawn("s"));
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
            Assert.Empty(table.Steps);
        }
    }

    [Fact]
    public void TheHintMarksTheEmptyStockPlaceWhenOnlyARecycleIsLeft()
    {
        (Table table, GameScene game) = Classic("off c0:9S s:3C,5D");
        using (table)
        {
            game.Hint();

            Assert.Null(table.Shown("Hint1"));
            Assert.Equal(table.Place("s").X, (table.Shown("Hint2") ?? throw new Xunit.Sdk.XunitException("no mark")).Position.X, 4);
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
            Assert.True(table.Commands.OffersFinish);
            Assert.True(Ui.Controller(table.Host).finishButton.ActiveSelf);

            // Offered in the waste's room between the empty stock place and the foundations, in their row,
            // clear of every card and of the stock place's outline.
            RectF button = Ui.Rect(table.Host, "ButtonFinish").ScreenRect;
            Vector2 row = table.Host.MainCamera!.WorldToScreen(table.Place("s"));
            Assert.InRange(row.Y, button.Y, button.Bottom);
            Bounds foundation = table.PlaceBox("f0");
            Assert.True(table.Host.MainCamera!.WorldToScreen(foundation.Min).X > button.Right, "the finish button reaches the foundations");
            Assert.All(table.PiledCards().Select(c => c.Collider!.Bounds).Append(table.PlaceBox("s")), b =>
            {
                Vector2 low = table.Host.MainCamera!.WorldToScreen(b.Min);
                Vector2 high = table.Host.MainCamera!.WorldToScreen(b.Max);
                bool apart = high.X <= button.X || low.X >= button.Right || high.Y <= button.Y || low.Y >= button.Bottom;
                Assert.True(apart, b + " lies under the finish button");
            });

            if (doubleClick)
            {
                table.DoubleTap(table.Point("centre QS"));
            }
            else
            {
                Ui.Click(table.Host, "ButtonFinish");
            }

            Assert.True(table.Host.RunUntil(() => table.GameOverShown, 3000));
            Assert.All(new[] { "f0", "f1", "f2", "f3" }, f => Assert.Equal(13, table.Count(f)));
            Assert.Equal(1, table.Host.Preferences.GetInt("Classic Draw 3 Successful", 0));
            Assert.False(table.Host.Preferences.HasKey(PrefKeys.SUCCESSFUL));
            Assert.False(Ui.Controller(table.Host).finishButton.ActiveSelf);

            // Nothing is left to turn over: the empty stock place shows neither the ring nor the cross.
            Assert.Equal("Place", StockPlace(table)!.Name);

            // A won game stays won.
            string won = table.Position();
            game.Undo();
            table.Settle();
            Assert.Equal(won, table.Position());
        }
    }

    [Fact]
    public void NoFinishIsOfferedWhileTheWasteHoldsACard()
    {
        (Table table, GameScene game) = Classic("off c0:KH,QS c1:KS,QH,JS c2:KD,QC,JD c3:KC,QD,JC f0:AH-TH f1:AS-TS f2:AD-TD f3:AC-TC s:JH");
        using (table)
        {
            table.Host.Step();

            Assert.False(table.Commands.OffersFinish);
            Assert.False(Ui.Controller(table.Host).finishButton.ActiveSelf);
        }
    }
}
