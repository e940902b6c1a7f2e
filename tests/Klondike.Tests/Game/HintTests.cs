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
    public void TheMarkersFrameTheHintedRunAndThePlaceBelowItsTarget()
    {
        using Table table = Table.Start();
        GameScene game = table.Lay("c0:-9D,8S,7H,6C c3:-5C,9H");
        game.Hint();

        Bounds run = Around(table.Card("8S"), table.Card("6C"));
        Bounds frame = game.hint1.GetRequiredComponent<SpriteRenderer>().Bounds;
        Assert.True(frame.Min.X < run.Min.X && frame.Max.X > run.Max.X && frame.Min.Y < run.Min.Y && frame.Max.Y > run.Max.Y, $"{frame} does not frame {run}");

        // The second marker frames where the 8 lands: one step below the 9.
        Bounds landing = game.hint2.GetRequiredComponent<SpriteRenderer>().Bounds;
        Vector3 nine = table.Card("9H").prefab!.Position;
        Assert.InRange(landing.Center.Y, nine.Y + game.openedCardsOffsetY - 0.1f, nine.Y + game.openedCardsOffsetY + 0.1f);
        Assert.InRange(landing.Center.X, nine.X - 0.01f, nine.X + 0.01f);
    }

    private static Bounds Around(Card first, Card last)
    {
        Bounds top = first.Renderer!.Bounds;
        Bounds bottom = last.Renderer!.Bounds;
        Vector3 min = Vector3.Min(top.Min, bottom.Min);
        Vector3 max = Vector3.Max(top.Max, bottom.Max);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    [Theory]
    [InlineData("c0:-9D,7H c2:8S c5:8C", 1, "7H", "card 8C")]
    [InlineData("c0:-9D,7H,6S c3:-5C,8C", 1, "7H", "card 8C")]
    [InlineData("c0:-9D,AH c1:-8D,2S f0:AC", 1, "AH", "f3")]
    [InlineData("c0:KH c1:-8D,9S", 1, "", "stock")]
    [InlineData("c0:-9D,KH c1:-8D", 1, "KH", "c6")]
    [InlineData("c0:-9D,2H c1:-8D,3S f1:AH", 1, "2H", "f1")]
    [InlineData("c0:-9D,2H,AS c1:-8D,3S f1:AH", 1, "2H", "card 3S")]
    [InlineData("s:-2C,5D c0:-9D,6S", 1, "5D", "card 6S")]
    [InlineData("s:-2C,AD", 1, "AD", "f3")]
    [InlineData("s:-3C,-2C,2D f0:AD", 1, "", "stock 2C")]
    [InlineData("s:-3C,-2C,KD", 1, "", "stock 2C")]
    [InlineData("c0:-9D,8S,7H c3:-5C,8C", 1, "7H", "card 8C")]
    [InlineData("off s:-2C,5D c0:KS", 1, "", "none")]
    [InlineData("off c0:KS", 1, "", "none")]
    [InlineData("c0:-9D,AH c1:-8D,9S", 2, "", "stock")]
    [InlineData("c0:-9D,AH c1:-8D,9S", 3, "", "stock")]
    [InlineData("off c0:-9D,AH", 2, "", "none")]
    [InlineData("c0:-9D,AH c1:-8D,AS", 2, "AS", "f3")]
    [InlineData("c0:-9D,AH c1:-8D,AS", 3, "AH", "f3")]
    public void AHintMarksTheFirstCardWithAMoveAndItsLastQualifyingPlace(string position, int presses, string hinted, string target)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(position);
        float h = game.cardHeight;
        Vector2 markerSize = new(game.hintWidth, (h + game.space.Y * 0.5f) / game.cardScale.Y);

        for (int i = 0; i < presses; i++)
        {
            game.Hint();
        }

        SpriteRenderer second = game.hint2.GetRequiredComponent<SpriteRenderer>();
        string[] parts = target.Split(' ');
        if (hinted.Length == 0)
        {
            Assert.False(game.hint1.ActiveSelf);
            Assert.Equal(target != "none", game.hint2.ActiveSelf);
            if (parts[0] == "stock")
            {
                Card marked = parts.Length > 1 ? table.Card(parts[1]) : game.deck.Last(c => !c.isOpen);
                Near(marked.prefab!.Position + new Vector3(0f, h * 0.5f, -1f), game.hint2.Position);
                Assert.Equal(new Vector2((game.cardWidth + game.space.X * 0.5f) / game.cardScale.X, markerSize.Y), second.Size);
            }

            return;
        }

        Card card = table.Card(hinted);
        Assert.Same(card, game.lastHintedCard);
        Assert.True(game.hint1.ActiveSelf && game.hint2.ActiveSelf);

        // The first marker frames the card with the cards lying on it, drawn just under it.
        SpriteRenderer first = game.hint1.GetRequiredComponent<SpriteRenderer>();
        var column = game.GetSlot(card);
        int n = column == null ? 1 : column.Count - column.IndexOf(card);
        Assert.Equal(card.Renderer!.SortingOrder - 1, first.SortingOrder);
        Assert.Equal(new Vector2(game.hintWidth, (h + 0.22f * (n - 1) + game.space.Y * 0.5f) / game.cardScale.Y), first.Size);
        Near(card.prefab!.Position + new Vector3(0f, game.space.Y / 5f + h * 0.5f, -1f), game.hint1.Position);

        Vector3 expected = parts[0] == "card"
            ? table.Card(parts[1]).prefab!.Position + new Vector3(0f, -0.22f + h * 0.5f, -1f)
            : (target[0] == 'f' ? game.stacksContainers[target[1] - '0'] : game.slotsContainers[target[1] - '0']).Position + new Vector3(0f, h * 0.5f, -1f);
        Near(expected, game.hint2.Position);
        Assert.Equal(markerSize, second.Size);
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
        GameScene game = table.Lay("c0:-9D,7H c2:8S");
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
        Assert.True(game.hint1.ActiveSelf && game.hint2.ActiveSelf);

        switch (next)
        {
            case "table":
                host.PressAt(game.slotsContainers[5].Position);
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
        Assert.False(game.hint1.ActiveSelf || game.hint2.ActiveSelf);
    }
}
