using System.Linq;
using System.Numerics;
using Klondike.Game;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class HintTests
{
    [Fact]
    public void TheMarkersFrameTheHintedRunAndTheCardItGoesOnto()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9D,8S,7H,6C c3:-5C,9H");
        game.Hint();

        Bounds run = Around(table.Card("8S"), table.Card("6C"));
        Bounds frame = table.MarkerBox("Hint1");
        Assert.True(frame.Min.X < run.Min.X && frame.Max.X > run.Max.X && frame.Min.Y < run.Min.Y && frame.Max.Y > run.Max.Y, $"{frame} does not frame {run}");

        // The second marker rings the 9 the 8 goes onto, all round it and drawn under it, so no line crosses its face.
        Bounds landing = table.MarkerBox("Hint2");
        Card nine = table.Card("9H");
        Bounds card = nine.Renderer!.Bounds;
        Assert.True(landing.Min.X < card.Min.X && landing.Max.X > card.Max.X && landing.Min.Y < card.Min.Y && landing.Max.Y > card.Max.Y, $"{landing} does not frame {card}");
        Assert.InRange(landing.Center.Y, card.Center.Y - 0.01f, card.Center.Y + 0.01f);
        Assert.True(table.Shown("Hint2")!.GetRequiredComponent<SpriteRenderer>().SortingOrder < nine.Renderer.SortingOrder, "the frame is drawn over the card");
    }

    private static Bounds Around(Card first, Card last)
    {
        Bounds top = first.Renderer!.Bounds;
        Bounds bottom = last.Renderer!.Bounds;
        Vector3 min = Vector3.Min(top.Min, bottom.Min);
        Vector3 max = Vector3.Max(top.Max, bottom.Max);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    // Which card the hint names and where it sends it is the rules' (RulesTests, ClassicRulesTests);
    // the scene frames the card with the cards on it and the place it lands, or the stock card to
    // turn, and passes over the card it hinted last on the next press.
    [Theory]
    [InlineData("c0:-9D,7H c2:8S c5:8C", 1, "7H", "card 8C")]
    [InlineData("c0:-9D,7H,6S c3:-5C,8C", 1, "7H", "card 8C")]
    [InlineData("c0:-9D,AH c1:-8D,2S f0:AC", 1, "AH", "f3")]
    [InlineData("c0:KH c1:-8D,9S", 1, "", "stock")]
    [InlineData("c0:-9D,KH c1:-8D", 1, "KH", "c6")]
    [InlineData("s:-2C,5D c0:-9D,6S", 1, "5D", "card 6S")]
    [InlineData("s:-3C,-2C,2D f0:AD", 1, "", "stock 2C")]
    [InlineData("off c0:KS", 1, "", "none")]
    [InlineData("c0:-9D,AH c1:-8D,9S", 2, "", "stock")]
    [InlineData("c0:-9D,AH c1:-8D,AS", 2, "AS", "f3")]
    [InlineData("c0:-9D,AH c1:-8D,AS", 3, "AH", "f3")]
    public void AHintFramesTheCardWithTheCardsOnItAndWhereItLands(string position, int presses, string hinted, string target)
    {
        const float GapY = 0.1f;
        using Table table = Table.Start();
        GameScene game = table.Lay(position);
        float h = table.CardSize.Y;

        for (int i = 0; i < presses; i++)
        {
            game.Hint();
        }

        string[] parts = target.Split(' ');
        if (hinted.Length == 0)
        {
            Assert.Null(table.Shown("Hint1"));
            Assert.Equal(target != "none", table.Shown("Hint2") != null);
            if (parts[0] == "stock")
            {
                SceneObject mark = table.Shown("Hint2")!;
                Card marked = parts.Length > 1 ? table.Card(parts[1]) : table.Cards("s").Last(c => !c.isOpen);
                Near(marked.prefab!.Position + new Vector3(0f, h * 0.5f, -1f), mark.Position);
                Vector3 scale = mark.LocalScale;
                Assert.Equal(new Vector2((table.CardSize.X + table.Gap * 0.5f) / scale.X, (h + GapY * 0.5f) / scale.Y), mark.GetRequiredComponent<SpriteRenderer>().Size);
            }

            return;
        }

        Card card = table.Card(hinted);
        Assert.Equal(hinted, table.Hinted());
        SceneObject frame = table.Shown("Hint1")!;
        SceneObject landing = table.Shown("Hint2") ?? throw new Xunit.Sdk.XunitException("the landing place is not marked");
        Vector3 markerScale = frame.LocalScale;

        // The first marker frames the card with the cards lying on it, drawn just under it.
        SpriteRenderer first = frame.GetRequiredComponent<SpriteRenderer>();
        string pile = table.PileOf(hinted);
        int n = pile[0] == 'c' ? table.Count(pile) - table.Cards(pile).ToList().IndexOf(card) : 1;
        Assert.Equal(card.Renderer!.SortingOrder - 1, first.SortingOrder);
        Assert.Equal(new Vector2(TableScene.HintWidthUnits, (h + 0.22f * (n - 1) + GapY * 0.5f) / markerScale.Y), first.Size);
        Near(card.prefab!.Position + new Vector3(0f, GapY / 5f + h * 0.5f, -1f), frame.Position);

        // The second frames the card it goes onto, or the empty place, with a like margin above and below.
        Vector3 expected = (parts[0] == "card" ? table.Card(parts[1]).prefab!.Position : table.Place(target)) + new Vector3(0f, GapY * 0.25f + h * 0.5f, -1f);
        Near(expected, landing.Position);
        if (parts[0] == "card")
        {
            Assert.Equal(table.Card(parts[1]).Renderer!.SortingOrder - 1, landing.GetRequiredComponent<SpriteRenderer>().SortingOrder);
        }

        Assert.Equal(new Vector2(TableScene.HintWidthUnits, (h + GapY * 0.5f) / markerScale.Y), landing.GetRequiredComponent<SpriteRenderer>().Size);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    // The HINT button and the H key show the same hint, and it stays up until the player's next press.
    [Theory]
    [InlineData("button", "table")]
    [InlineData("key", "table")]
    [InlineData("button", "UNDO")]
    [InlineData("key", "Ctrl+Z")]
    public void TheHintStaysUntilTheNextPress(string asked, string next)
    {
        using Table table = Table.Start();
        table.Lay("c0:-9D,7H c2:8S");
        HeadlessHost host = table.Host;
        if (asked == "button")
        {
            Ui.Click(host, "ButtonHint");
        }
        else
        {
            host.Pointer.PressKey(Key.H);
            host.Step();
        }

        host.Step(30);
        Assert.Equal("7H", table.Hinted());
        Assert.NotNull(table.Shown("Hint2"));

        switch (next)
        {
            case "table":
                host.PressAt(table.Place("c5"));
                break;
            case "UNDO":
                host.Pointer.Press(Ui.CenterOf(host, "ButtonUndo"));
                break;
            default:
                host.Pointer.ControlHeld = true;
                host.Pointer.PressKey(Key.Z);
                break;
        }

        host.Step();
        Assert.Null(table.Shown("Hint1"));
        Assert.Null(table.Shown("Hint2"));
    }
}
