using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class MoveRulesTests
{
    // Lifts the group as a pickup does and lets it go with its first card's centre exactly at the point, as no drag by pixels can.
    private static bool DropAt(GameScene game, List<Card> group, Vector3 centre)
    {
        for (int i = 0; i < group.Count; i++)
        {
            Card card = group[i];
            card.Renderer!.SortingOrder = GameScene.LiftedSortingOrder + i;
            card.prefab!.Position = centre + Table.Below * i;
        }

        return game.Drop(group);
    }

    /// <summary>
    /// The names must run from the group's first card to its last, since DropAt places the cards in
    /// that order.
    /// </summary>
    private static List<Card> Group(Table table, string cards) => cards.Split(',').Select(table.Card).ToList();

    // The card is let go over foundation 1, or part of the way from it towards foundation 2. Which
    // card a foundation takes is the rules' (RulesTests); the drop's part is to try the foundations
    // it overlaps from the most overlapped down, ties going to the first, until one takes the card.
    [Theory]
    [InlineData("", "AH", 0f, "f1")]
    [InlineData("f1:AS", "AH", 0f, "c0")]
    [InlineData("f1:AH f2:AS", "2H", 0.5f, "f1")]
    [InlineData("f1:AH f2:AS", "2S", 0.5f, "f2")]
    [InlineData("f1:AH f2:AS", "2S", 0.6f, "f2")]
    [InlineData("f1:AH f2:AS", "2H", 0.6f, "f1")]
    [InlineData("f1:AH f2:AS", "2H", 0.4f, "f1")]
    [InlineData("f1:AH f2:AS", "3H", 0.5f, "c0")]
    public void TheFoundationsACardOverlapsAreTriedFromTheMostOverlappedDown(string foundations, string card, float towardsSecond, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(foundations + " c0:-9D," + card);
        Vector3 centre = Vector3.Lerp(table.Place("f1"), table.Place("f2"), towardsSecond);

        DropAt(game, Group(table, card), centre);

        Assert.Equal(expected, table.PileOf(card));
    }

    [Fact]
    public void InPortraitAnAceDroppedOffCentreTowardsAnOccupiedNeighbourGoesWhereItLies()
    {
        // At 1280 pixels high the gap between foundations is 5 pixels; the ace lies 6 pixels off the centre of the third.
        using Table table = Table.Start(720, 1280);
        table.Lay("f1:AS c0:-9D,AH");
        float pixel = 2f * table.Host.MainCamera!.OrthographicSize / 1280f;

        table.DragCard(table.Card("AH"), table.Place("f2") - new Vector3(6f * pixel, 0f, 0f));
        table.Settle();

        Assert.Equal("f2", table.PileOf("AH"));
    }

    // The dragged card is let go part of the way from over the first target (a top card, or an empty column's place) to over the second.
    [Theory]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.6f, "c3")]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.4f, "c2")]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.5f, "c2")]
    [InlineData("c2:-9D,8S c3:-8H,9C c0:-5D,7H", "7H", "8S", "9C", 0.6f, "c2")]
    [InlineData("c2:-9D,8S c3:-8H,9C c0:-5D,7H,6S", "7H", "8S", "9C", 0.6f, "c2")]
    [InlineData("c2:-9D,8S c3:-8H,9C c0:-5D,7H,6S", "7H", "9C", "8S", 0.4f, "c2")]
    [InlineData("c2:-9D,8D c3:-8H,9C c0:-5D,7H,6S", "7H", "8D", "9C", 0.5f, "c0")]
    [InlineData("c0:-5D,KH", "KH", "c2", "c3", 0.6f, "c3")]
    [InlineData("c0:-5D,KH c3:-9H,8C", "KH", "c2", "8C", 0.4f, "c2")]
    public void TheColumnsAGroupOverlapsAreTriedFromTheMostOverlappedDown(string position, string card, string first, string second, float towardsSecond, string expected)
    {
        using Table table = Table.Start();
        table.Lay(position);
        Vector3 Over(string target) => target[0] == 'c' && target.Length == 2
            ? table.Place(target)
            : table.Card(target).prefab!.Position;

        table.DragCard(table.Card(card), Vector3.Lerp(Over(first), Over(second), towardsSecond));
        table.Settle();

        Assert.Equal(expected, table.PileOf(card));
    }

    // A card let go between foundation 1 and the top card of the column below it: the two kinds of pile
    // are tried alike, the most overlapped first, and the first that takes the card has it.
    [Theory]
    [InlineData("f1:AS c4:3D", 0.55f, "c4")]
    [InlineData("f1:AS c4:3D", 0.45f, "f1")]
    [InlineData("f1:AH c4:3D", 0.45f, "c4")]
    [InlineData("f1:AS c4:4D", 0.55f, "f1")]
    [InlineData("f1:AH c4:4D", 0.5f, "c0")]
    public void FoundationsAndColumnsAreTriedAlikeFromTheMostOverlappedDown(string position, float towardsColumn, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(position + " c0:-9D,2S");
        Vector3 foundation = table.Place("f1");
        Vector3 column = table.Top("c4").prefab!.Position;
        Vector3 centre = Vector3.Lerp(foundation, column, towardsColumn);
        Bounds dropped = new(centre, table.Card("2S").Collider!.Bounds.Size);
        Assert.True(table.PlaceBox("f1").Intersects(dropped) && table.Top("c4").Collider!.Bounds.Intersects(dropped), "the card does not lie over both piles");

        DropAt(game, Group(table, "2S"), centre);

        Assert.Equal(expected, table.PileOf("2S"));
    }

    // Only a king goes on an empty column (RulesTests); the drop reaches it over the column's place, and a tie goes to the first.
    [Theory]
    [InlineData("c3", "c3")]
    [InlineData("c2|c3", "c2")]
    public void AnEmptyColumnIsReachedOverItsPlace(string over, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9D,KH");
        Vector3 centre = over == "c2|c3"
            ? (table.Place("c2") + table.Place("c3")) * 0.5f
            : table.Place(over);

        DropAt(game, Group(table, "KH"), centre);

        Assert.Equal(expected, table.PileOf("KH"));
    }

    [Theory]
    [InlineData("top card", true)]
    [InlineData("column place only", false)]
    [InlineData("edges touching", true)]
    [InlineData("a hair apart", false)]
    public void ANonEmptyColumnIsReachedOnlyThroughItsTopCard(string where, bool accepted)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c1:-2C,-3C,-4C,-5C,-6C,8S c6:-9D,7H");
        Card top = table.Card("8S");
        Bounds topBounds = top.Collider!.Bounds;
        float h = table.Card("7H").Collider!.Bounds.Size.Y;
        float x = top.prefab!.Position.X;
        Vector3 centre = where switch
        {
            "top card" => top.prefab.Position,

            // Over the place, clear above the top card, which lies five closed steps lower.
            "column place only" => table.Place("c1") + new Vector3(0f, h - 0.3f, 0f),
            "edges touching" => AboveWithBottomAt(topBounds.Max.Y, h, x, touching: true),
            _ => AboveWithBottomAt(topBounds.Max.Y, h, x, touching: false),
        };
        Assert.True(where != "column place only" || table.PlaceBox("c1").Intersects(new Bounds(centre, top.Collider.Bounds.Size)));

        bool moved = DropAt(game, Group(table, "7H"), centre);

        Assert.Equal(accepted, moved);
        Assert.Equal(accepted ? "c1" : "c6", table.PileOf("7H"));
    }

    // A card centre whose box's bottom edge lies exactly on the line, or just above it.
    private static Vector3 AboveWithBottomAt(float line, float height, float x, bool touching)
    {
        // Half a height above the line is right on paper, but float rounding can put the computed
        // bottom edge slightly to either side. The loops therefore move by single float steps and
        // ask Bounds itself; the width of 1 plays no part, as only Min.Y is read.
        float y = line + height * 0.5f;
        while (new Bounds(new Vector3(x, y, 0f), new Vector3(1f, height, 0f)).Min.Y > line)
        {
            y = MathF.BitDecrement(y);
        }

        if (!touching)
        {
            // Stops at the first float whose bottom edge is above the line, the smallest gap that
            // can be expressed here.
            while (new Bounds(new Vector3(x, y, 0f), new Vector3(1f, height, 0f)).Min.Y <= line)
            {
                y = MathF.BitIncrement(y);
            }
        }

        return new Vector3(x, y, 0f);
    }

    // The drop asks the same rule as the double click and the hint (RulesTests): over a face-down top, even the card it would take face up stays.
    [Fact]
    public void ADropOnAFaceDownTopCardIsRefused()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c2:-9D,-8S c5:-4C,7H");

        bool moved = DropAt(game, Group(table, "7H"), table.Card("8S").prefab!.Position);

        Assert.False(moved);
        Assert.Equal("c5", table.PileOf("7H"));
    }

    [Fact]
    public void AMoveLaysTheGroupInStepsBelowTheTopCardAndRecordsItAsOneStep()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c2:-2C,-3C,9C,8D c4:KS,QH,JS,TD,9S");
        List<Card> group = Group(table, "8D");
        Card under = table.Card("9S");

        Assert.True(DropAt(game, group, under.prefab!.Position));
        table.Settle();

        Card moved = table.Card("8D");
        Near(under.prefab.Position + Table.Below, moved.prefab!.Position);
        Assert.True(moved.Renderer!.SortingOrder > under.Renderer!.SortingOrder);
        Assert.Equal(TableStep.Moved(Pile.Column(2), Pile.Column(4), 1, turnedUnder: false), table.Steps.Single());
    }

    [Fact]
    public void AKingRunLaidOnAnEmptyColumnStepsDownFromItsPlace()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-2C,-3C,KH,QS,JD");
        List<Card> run = Group(table, "KH,QS,JD");

        Assert.True(DropAt(game, run, table.Place("c5")));
        table.Settle();

        for (int i = 0; i < run.Count; i++)
        {
            Near(table.Place("c5") + Table.Below * i, run[i].prefab!.Position);
            Assert.Equal(i, run[i].Renderer!.SortingOrder);
        }

        Assert.Equal(TableStep.Moved(Pile.Column(0), Pile.Column(5), 3, turnedUnder: true), table.Steps.Single());

        Assert.Equal("KH,QS,JD", table.PileText("c5"));
        Assert.Equal("-2C,3C", table.PileText("c0"));
        Assert.True(table.Card("3C").isOpen);
    }

    /// <summary>
    /// Glides end on computed floats, so positions are compared within a ten-thousandth of a unit
    /// and not exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Theory]
    [InlineData("c6")]
    [InlineData("c1")]
    public void CardsFlyAtFortyUnitsASecondAndTheTurnAndCheckWaitForTheLongestFlight(string targetColumn)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-2C,9C,8D,7S c1:-3C,TH c6:-4C,TD");
        Card target = table.Top(targetColumn);
        List<Card> group = Group(table, "9C,8D,7S");
        Vector3[] targets = group.Select((_, i) => target.prefab!.Position + Table.Below * (i + 1)).ToArray();
        float longest = group.Select((c, i) => Vector3.Distance(c.prefab!.Position, targets[i])).Max() / 40f;
        float start = table.Host.Time;
        int logStart = table.Log.Count;

        // Moved straight from rest: the glides start where the cards lie.
        game.MoveSelectedCardsTo(Pile.Column(targetColumn[1] - '0'), group);

        Assert.All(group, c => Assert.Equal(GameScene.LiftedSortingOrder, c.Renderer!.SortingOrder));
        Assert.Equal("Check finish", table.Log[logStart]);
        table.Host.RunUntil(() => group.All(c => c.Renderer!.SortingOrder < GameScene.LiftedSortingOrder));
        float arrived = table.Host.Time - start;
        Assert.InRange(arrived, longest - 1e-4f, longest + 1.5f * HeadlessHost.FRAME_STEP);
        Assert.False(table.Card("2C").isOpen);

        table.Host.RunUntil(() => table.Log.Skip(logStart).Any(l => l.StartsWith("stack", StringComparison.Ordinal)));
        Assert.InRange(table.Host.Time - start, longest + 0.1f - 1e-4f, longest + 0.1f + 1.5f * HeadlessHost.FRAME_STEP);
        table.Settle();
        Assert.True(table.Card("2C").isOpen);
        for (int i = 0; i < group.Count; i++)
        {
            Near(targets[i], group[i].prefab!.Position);
        }
    }

    [Fact]
    public void ACardAlreadyAtItsTargetLandsAtOnceWithTheDropSound()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("f0:AH,2H,3H");
        Card three = table.Card("3H");
        var sounds = new List<string>();
        Klondike.Sound.EventManager.SoundEvent listen = sounds.Add;
        table.Services.Sounds.SubscribeSound(listen);
        try
        {
            game.MoveSelectedCardsTo(Pile.Foundation(0), new List<Card> { three });

            Assert.Equal(new[] { "drop" }, sounds);
            Assert.Equal(3, three.Renderer!.SortingOrder);
            Assert.Equal("AH,2H,3H", table.PileText("f0"));
        }
        finally
        {
            table.Services.Sounds.UnsubscribeSound(listen);
        }
    }
}
