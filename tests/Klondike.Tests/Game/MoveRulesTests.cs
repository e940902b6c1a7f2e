using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class MoveRulesTests
{
    // Lifts the group as a pickup does and lets it go with its first card's centre at the point.
    private static bool DropAt(GameScene game, List<Card> group, Vector3 centre)
    {
        for (int i = 0; i < group.Count; i++)
        {
            Card card = group[i];
            card.Renderer!.SortingOrder = GameScene.LiftedSortingOrder + i;
            card.prefab!.Position = centre + new Vector3(0f, game.openedCardsOffsetY * i, 0f);
        }

        game.selectedCards = group;
        return game.PutInStack(group) || game.PutInSlot(group);
    }

    private static List<Card> Group(Table table, string cards) => cards.Split(',').Select(table.Card).ToList();

    private static Vector3 Between(SceneObject a, SceneObject b) => (a.Position + b.Position) * 0.5f;

    // The card is let go over foundation 1, or part of the way from it towards foundation 2.
    [Theory]
    [InlineData("", "AH", 0f, "f1")]
    [InlineData("f1:AS", "AH", 0f, "c0")]
    [InlineData("", "2H", 0f, "c0")]
    [InlineData("f1:AH", "2H", 0f, "f1")]
    [InlineData("f1:AS", "2H", 0f, "c0")]
    [InlineData("f1:AH", "3H", 0f, "c0")]
    [InlineData("f1:AH f2:AS", "2H", 0.5f, "f1")]
    [InlineData("f1:AH f2:AS", "2S", 0.5f, "c0")]
    [InlineData("f1:AH f2:AS", "2S", 0.6f, "f2")]
    [InlineData("f1:AH f2:AS", "2H", 0.6f, "c0")]
    [InlineData("f1:AH f2:AS", "2H", 0.4f, "f1")]
    public void TheFoundationACardOverlapsMostJudgesItAndTiesGoToTheFirst(string foundations, string card, float towardsSecond, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(foundations + " c0:-9D," + card);
        Vector3 centre = Vector3.Lerp(game.stacksContainers[1].Position, game.stacksContainers[2].Position, towardsSecond);

        DropAt(game, Group(table, card), centre);

        Assert.Equal(expected, table.PileOf(card));
    }

    [Fact]
    public void InPortraitAnAceDroppedOffCentreTowardsAnOccupiedNeighbourGoesWhereItLies()
    {
        // At 1280 pixels high the gap between foundations is 5 pixels; the ace lies 6 pixels off the centre of the third.
        using Table table = Table.Start(720, 1280);
        GameScene game = table.Lay("f1:AS c0:-9D,AH");
        float pixel = 2f * table.Host.MainCamera!.OrthographicSize / 1280f;

        table.DragCard(table.Card("AH"), game.stacksContainers[2].Position - new Vector3(6f * pixel, 0f, 0f));
        table.Settle();

        Assert.Equal("f2", table.PileOf("AH"));
    }

    // The dragged card is let go part of the way from over the first target (a top card, or an empty column's place) to over the second.
    [Theory]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.6f, "c3")]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.4f, "c2")]
    [InlineData("c2:-9D,8S c3:-9H,8C c0:-5D,7H", "7H", "8S", "8C", 0.5f, "c2")]
    [InlineData("c2:-9D,8S c3:-8H,9C c0:-5D,7H", "7H", "8S", "9C", 0.6f, "c0")]
    [InlineData("c0:-5D,KH", "KH", "c2", "c3", 0.6f, "c3")]
    [InlineData("c0:-5D,KH c3:-9H,8C", "KH", "c2", "8C", 0.4f, "c2")]
    public void ADropOnTheColumnsIsJudgedByTheColumnItOverlapsMost(string position, string card, string first, string second, float towardsSecond, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(position);
        Vector3 Over(string target) => target[0] == 'c' && target.Length == 2
            ? game.slotsContainers[target[1] - '0'].Position
            : table.Card(target).prefab!.Position;

        table.DragCard(table.Card(card), Vector3.Lerp(Over(first), Over(second), towardsSecond));
        table.Settle();

        Assert.Equal(expected, table.PileOf(card));
    }

    [Fact]
    public void AGroupIsNeverLaidOnAFoundationEvenWhenItsFirstCardFits()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("f0:AH c0:-9D,2H,AS");

        bool moved = DropAt(game, Group(table, "2H,AS"), game.stacksContainers[0].Position);

        Assert.False(moved);
        Assert.Equal(new[] { "c0", "c0" }, new[] { table.PileOf("2H"), table.PileOf("AS") });
    }

    [Theory]
    [InlineData("KH", "c3", "c3")]
    [InlineData("KH", "c2|c3", "c2")]
    [InlineData("QH", "c3", "c0")]
    public void AnEmptyColumnTakesOnlyAKingOverItsPlace(string card, string over, string expected)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9D," + card);
        Vector3 centre = over == "c2|c3"
            ? Between(game.slotsContainers[2], game.slotsContainers[3])
            : game.slotsContainers[over[1] - '0'].Position;

        DropAt(game, Group(table, card), centre);

        Assert.Equal(expected, table.PileOf(card));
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
            "column place only" => game.slotsContainers[1].Position + new Vector3(0f, h - 0.3f, 0f),
            "edges touching" => AboveWithBottomAt(topBounds.Max.Y, h, x, touching: true),
            _ => AboveWithBottomAt(topBounds.Max.Y, h, x, touching: false),
        };
        Assert.True(where != "column place only"
            || game.slotsContainers[1].GetRequiredComponent<BoxCollider2D>().Bounds.Intersects(new Bounds(centre, top.Collider.Bounds.Size)));

        bool moved = DropAt(game, Group(table, "7H"), centre);

        Assert.Equal(accepted, moved);
        Assert.Equal(accepted ? "c1" : "c6", table.PileOf("7H"));
    }

    // A card centre whose box's bottom edge lies exactly on the line, or just above it.
    private static Vector3 AboveWithBottomAt(float line, float height, float x, bool touching)
    {
        float y = line + height * 0.5f;
        while (new Bounds(new Vector3(x, y, 0f), new Vector3(1f, height, 0f)).Min.Y > line)
        {
            y = MathF.BitDecrement(y);
        }

        if (!touching)
        {
            while (new Bounds(new Vector3(x, y, 0f), new Vector3(1f, height, 0f)).Min.Y <= line)
            {
                y = MathF.BitIncrement(y);
            }
        }

        return new Vector3(x, y, 0f);
    }

    // The drop asks the same rule as the double click and the hint: a face-down top takes nothing, even the card it would take face up.
    [Theory]
    [InlineData("c2:-9D,8S", true)]
    [InlineData("c2:-9D,-8S", false)]
    public void AColumnTakesADropOnlyOnAFaceUpTopCard(string column, bool accepted)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(column + " c5:-4C,7H");

        bool moved = DropAt(game, Group(table, "7H"), table.Card("8S").prefab!.Position);

        Assert.Equal(accepted, moved);
        Assert.Equal(accepted ? "c2" : "c5", table.PileOf("7H"));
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
        Near(under.prefab.Position + new Vector3(0f, game.openedCardsOffsetY, 0f), moved.prefab!.Position);
        Assert.True(moved.Renderer!.SortingOrder > under.Renderer!.SortingOrder);
        Assert.Equal(TableStep.Moved(Pile.Column(2), Pile.Column(4), 1, turnedUnder: false), game.undoCommands.Single());
    }

    [Fact]
    public void AKingRunLaidOnAnEmptyColumnStepsDownFromItsPlace()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-2C,-3C,KH,QS,JD");
        List<Card> run = Group(table, "KH,QS,JD");

        Assert.True(DropAt(game, run, game.slotsContainers[5].Position));
        table.Settle();

        for (int i = 0; i < run.Count; i++)
        {
            Near(game.slotsContainers[5].Position + new Vector3(0f, game.openedCardsOffsetY * i, 0f), run[i].prefab!.Position);
            Assert.Equal(i, run[i].Renderer!.SortingOrder);
        }

        Assert.Equal(TableStep.Moved(Pile.Column(0), Pile.Column(5), 3, turnedUnder: true), game.undoCommands.Single());

        Assert.Equal(run, game.slots[5]);
        Assert.True(table.Card("3C").isOpen);
    }

    [Fact]
    public void TheBottomCardOfAPileTurnsNothingUp()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:7H c1:8S");

        Assert.True(DropAt(game, Group(table, "7H"), table.Card("8S").prefab!.Position));

        Assert.Equal(TableStep.Moved(Pile.Column(0), Pile.Column(1), 1, turnedUnder: false), game.undoCommands.Single());
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Theory]
    [InlineData("c6")]
    [InlineData("c1")]
    public void CardsFlyAtFortyUnitsASecondAndTheTurnAndCheckWaitForTheLongestFlight(string targetColumn)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-2C,9C,8D,7S c1:-3C,TH c6:-4C,TD");
        Card target = game.slots[targetColumn[1] - '0'][^1];
        List<Card> group = Group(table, "9C,8D,7S");
        Vector3[] targets = group.Select((_, i) => target.prefab!.Position + new Vector3(0f, game.openedCardsOffsetY * (i + 1), 0f)).ToArray();
        float longest = group.Select((c, i) => Vector3.Distance(c.prefab!.Position, targets[i])).Max() / 40f;
        float start = table.Host.Time;
        int logStart = table.Log.Count;

        // Moved straight from rest: the glides start where the cards lie.
        game.selectedCards = group;
        game.MoveSelectedCardsTo(Pile.Column(targetColumn[1] - '0'), group, true);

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
            game.MoveSelectedCardsTo(Pile.Foundation(0), new List<Card> { three }, true);

            Assert.Equal(new[] { "drop" }, sounds);
            Assert.Equal(3, three.Renderer!.SortingOrder);
            Assert.Equal(game.stacks[0].Count, game.stacks[0].Distinct().Count());
        }
        finally
        {
            table.Services.Sounds.UnsubscribeSound(listen);
        }
    }
}
