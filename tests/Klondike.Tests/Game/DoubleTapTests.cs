using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class DoubleTapTests
{
    // Where a card goes is the rules' (RulesTests: the same tables and more); the scene sends the cards
    // the press picks up, from a column, the waste or a foundation, and a press that picks up nothing moves nothing.
    [Theory]
    [InlineData("c0:-9D,AH f0:AC", "centre AH", "f1")]
    [InlineData("s:-2C,AH f0:AC f1:AS", "centre AH", "f2")]
    [InlineData("c0:-9D,7H c5:8C c2:8S", "centre 7H", "c2")]
    [InlineData("c0:-9D,KH,QS c4:-5C", "grip KH", "c1")]
    [InlineData("f1:AH f0:AC", "centre AH", "f2")]
    [InlineData("c0:-9D,7H c2:8S", "grip 9D", "c0")]
    [InlineData("s:-2C,4D,5S,6H c0:-9D,5C", "left 4D", "s")]
    public void ADoubleTapSendsTheCardToTheFirstPileThatTakesIt(string position, string where, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(position);
        Card card = table.Card(where.Split(' ')[1]);
        string from = table.PileOf(where.Split(' ')[1]);
        Card[] group = game.SelectCards(new Vector2(table.Point(where).X, table.Point(where).Y))?.ToArray() ?? new[] { card };
        Vector3[] places = group.Select(c => c.prefab!.Position).ToArray();
        int[] orders = group.Select(c => c.Renderer!.SortingOrder).ToArray();

        table.DoubleTap(table.Point(where));
        table.Settle();

        Assert.All(group, c => Assert.Equal(expected, table.PileOf(c.Value.ToString())));
        Assert.Null(table.Held);
        if (expected == from)
        {
            Assert.Empty(table.Steps);
            return;
        }

        // The move is one step, and its undo lays the cards back where and as they lay.
        Assert.Equal(group.Length, table.Steps.Single().Count);
        Assert.Equal(from, table.Steps.Single().From.ToString());
        game.Undo();
        table.Settle();
        Assert.All(group.Zip(places), p => Assert.True(Vector3.Distance(p.Second, p.First.prefab!.Position) < 1e-4f, $"{p.First} at {p.First.prefab!.Position}, not {p.Second}"));
        Assert.Equal(orders, group.Select(c => c.Renderer!.SortingOrder));
    }

    [Fact]
    public void TheCardUnderOneStillFlyingOntoAFoundationCannotBeTaken()
    {
        using Table table = Table.Start();
        table.Lay("f0:AH-4H c0:-9D,5H");
        table.DoubleTap(table.Card("5H").prefab!.Position);
        Assert.NotEqual(table.Place("f0"), table.Card("5H").prefab!.Position);

        // The four still shows on the foundation while the five is on its way there.
        table.DoubleTap(table.Place("f0"));
        table.Settle();

        Assert.Equal("AH,2H,3H,4H,5H", table.PileText("f0"));
    }

    [Fact]
    public void TheTopCardOfAFoundationIsLaidOnItAgain()
    {
        using Table table = Table.Start();
        table.Lay("f0:AH,2H,3H c0:-9S,4S");
        Card three = table.Card("3H");
        Vector3 place = three.prefab!.Position;

        table.DoubleTap(place);
        table.Settle();

        Assert.Equal("AH,2H,3H", table.PileText("f0"));
        Assert.Equal(place, three.prefab.Position);
        Assert.Equal(3, three.Renderer!.SortingOrder);

        // Laid on its own foundation again, the card changes nothing and is no step to undo.
        Assert.Empty(table.Steps);
    }

    [Fact]
    public void ACardSentOntoOneStillGlidingLandsWhereThatCardWillRest()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c3:-5D,6C c6:-4S,8S");
        Card seven = table.Card("7H");
        Card six = table.Card("6C");
        table.DoubleTapWithoutWaiting(seven.prefab!.Position);
        table.Host.Step(4);
        Assert.Equal("c6", table.PileOf("7H"));

        // At once, while the seven is still on its way: a double tap on the six.
        Assert.True(table.Host.Tasks.RunningCount > 0);
        table.DoubleTap(six.prefab!.Position);
        table.Settle();

        Assert.Equal("c6", table.PileOf("6C"));
        Vector3 expected = seven.prefab.Position + Table.Below;
        Assert.True(Vector3.Distance(expected, six.prefab.Position) < 1e-4f, $"{six.prefab.Position} is not {expected}");
    }
}
