using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class UndoTests
{
    // Each move is a double tap on the card, or a drag onto the card named after "onto".
    private static void Move(Table table, string move)
    {
        string[] parts = move.Split(' ');
        Card card = table.Card(parts[0]);
        if (parts.Length == 3)
        {
            table.DragOnto(parts[0], parts[2]);
        }
        else
        {
            table.DoubleTap(table.Grip(card));
        }
    }

    [Theory]
    [InlineData("c0:-9C,7H,6S,5H c1:-4D,8S", "7H", "9C")]
    [InlineData("c0:8C,7H c1:-4D,8S", "7H", "")]
    [InlineData("c0:KH,QS c3:4D", "KH", "")]
    [InlineData("s:-2C,-3C,5D c1:-4D,6S", "5D", "")]
    [InlineData("f0:AH,2H c0:-9C,3S", "2H onto 3S", "")]
    public void UndoPutsTheTableBackAsItWasBeforeTheMove(string position, string move, string uncovered)
    {
        using Table table = Table.Start();
        table.Lay(position);
        string before = table.Snapshot();

        Move(table, move);
        table.Settle();
        Assert.NotEqual(before, table.Snapshot());
        if (uncovered.Length > 0)
        {
            Assert.True(table.Card(uncovered).isOpen);
        }

        table.Scene.Undo();
        table.Settle();

        Assert.Equal(before, table.Snapshot());
        Assert.Empty(table.Steps);
    }

    [Fact]
    public void UndoWithNoMoveAndASecondUndoChangeNothing()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9C,7H c1:-4D,8S");
        string before = table.Snapshot();

        table.Scene.Undo();
        Assert.Equal(0, table.Host.Tasks.RunningCount);
        Assert.Equal(before, table.Snapshot());

        Move(table, "7H");
        table.Settle();
        table.Scene.Undo();
        table.Settle();
        table.Scene.Undo();
        Assert.Equal(0, table.Host.Tasks.RunningCount);
        Assert.Equal(before, table.Snapshot());
    }

    [Fact]
    public void AnUndoDuringTheMovesGlideSendsTheCardBackBeforeAnythingTurns()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9C,7H c6:-4D,8S");
        string before = table.Snapshot();

        // A long flight across the table, undone at once: the uncovered card has not turned yet.
        Move(table, "7H");
        Assert.False(table.Card("9C").isOpen);
        table.Scene.Undo();
        table.Settle();

        Assert.Equal(before, table.Snapshot());
    }

    [Fact]
    public void AnUndoWhileTheUncoveredCardIsStartingToTurnUpTurnsItBackDown()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9C,7H c1:-4D,8S");
        Card nine = table.Card("9C");
        string before = table.Snapshot();

        // Caught in the first half of its turn: still face down, about to show its face.
        Move(table, "7H");
        table.Host.RunUntil(() => game.IsTurning(nine));
        Assert.False(nine.isOpen);
        game.Undo();
        table.Settle();

        Assert.Equal(before, table.Snapshot());
    }

    [Fact]
    public void ACardTakenOffOneThatIsTurningBackDownRecordsItAsFaceDown()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9C,7H c1:-4D,8S");
        Card nine = table.Card("9C");
        string before = table.Snapshot();
        Move(table, "7H");
        table.Settle();

        // The seven is sent over again while the nine, uncovered by the undo, still shows its face on the way down.
        game.Undo();
        table.DoubleTapWithoutWaiting(table.Card("7H").prefab!.Position);
        table.Host.Step(3);
        Assert.True(nine.isOpen && game.IsTurning(nine));
        Assert.Equal("c1", table.PileOf("7H"));
        Assert.True(table.Steps.Single().TurnedUnder);
        table.Settle();
        game.Undo();
        table.Settle();

        Assert.Equal(before, table.Snapshot());
    }

    /// <summary>A click on the endless stock keeps a column's move for undo; an undo pressed while the reshuffle still shows is not lost.</summary>
    [Fact]
    public void AnUndoPressedWhileTheStockIsShownAnewStillTakesTheMoveBack()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9C,7H c1:-4D,8S s:-2D,-3S,-4C,-5H,6D");
        string columns = Columns(table);
        Move(table, "7H");
        table.Settle();

        table.TapStock();
        table.Host.Step();
        Assert.True(table.Host.Tasks.RunningCount > 0, "the stock was not shown anew");
        table.Scene.Undo();
        table.Settle();

        Assert.Equal(columns, Columns(table));
        Assert.Empty(table.Steps);
        Assert.Null(table.BrokenPiles());
        Assert.Null(table.SavedDiffers());
    }

    // The columns as they are drawn, every card's face and place; the stock is shuffled by every click.
    private static string Columns(Table table) =>
        string.Join(" ", Enumerable.Range(0, 7).Select(i => table.Drawn("c" + i) + "@" + string.Join(",", table.Cards("c" + i).Select(c => c.prefab!.Position))));

    [Theory]
    [InlineData("c0:-9C,7H c1:-4D,8S")]
    [InlineData("c0:-9C,7H c6:-4D,8S")]
    public void UndoneCardsGlideBackInAFixedFifteenHundredths(string position)
    {
        using Table table = Table.Start();
        table.Lay(position);
        Card seven = table.Card("7H");
        Vector3 rest = seven.prefab!.Position;
        Move(table, "7H");
        table.Settle();

        table.Scene.Undo();
        float start = table.Host.Time;
        table.Host.RunUntil(() => Vector3.Distance(seven.prefab.Position, rest) < 1e-4f);

        Assert.InRange(table.Host.Time - start, 0.15f - 1e-4f, 0.15f + 1.5f * HeadlessHost.FRAME_STEP);
    }
}
