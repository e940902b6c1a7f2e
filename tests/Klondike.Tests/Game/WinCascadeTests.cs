using System.Linq;
using System.Numerics;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

/// <summary>A win celebrated on the table: the cards leave the foundations one after another, then the panel opens with the time the game took.</summary>
public class WinCascadeTests
{
    private const string LastKingToGo = "f0:AC-KC f1:AS-KS f2:AD-KD f3:AH-QH c0:KH";

    [Fact]
    public void TheCardsLeaveTheFoundationsInACascadeThenThePanelShowsTheTimeTheGameTook()
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay(LastKingToGo);
        host.Advance(125.4f);
        table.DragCard(table.Card("KH"), table.Place("f3"));
        Assert.True(host.RunUntil(() => table.Commands.Celebrating, 120), "no cascade began");

        // The clock stops at the win: the time counted as the best is the time the game took.
        float took = table.GameTime;
        Assert.Equal(took, host.Preferences.GetFloat(PrefKeys.BEST_TIME));
        Bounds visible = table.Scene.CameraBounds();

        // The cards go one after another, the top cards first: part way through, some have left their
        // foundation and some still wait; every card that went is drawn over those still at rest.
        host.Advance(0.6f);
        Assert.False(table.GameOverShown);
        var gone = table.AllCards().Where(c => Vector3.Distance(c.prefab!.Position, table.Place(table.PileOf(c.Value.ToString()))) > 0.01f).ToList();
        Assert.InRange(gone.Count, 4, 48);
        Assert.Contains(table.Card("KH"), gone);
        Assert.DoesNotContain(table.Card("AC"), gone);
        Assert.All(gone, c => Assert.True(c.Renderer!.SortingOrder >= GameScene.LiftedSortingOrder, c + " flies under the foundations"));

        // None falls through the bottom of the window, and in the end they have all gone out at the sides.
        for (int i = 0; i < 300 && !table.GameOverShown; i++)
        {
            host.Step();
            Assert.All(gone, c => Assert.True(c.prefab!.Position.Y >= visible.Min.Y - 1e-3f, c + " falls out at the bottom"));
        }

        Assert.Equal(took, table.GameTime);
        Assert.True(table.GameOverShown);
        host.Advance(Ui.SETTLE);
        Assert.InRange(took, 125f, 126f);
        Assert.Equal("02:05", host.Scene.Find("GameTimeLabelGameOver")!.GetRequiredComponent<UIText>().Text);

        // Under the panel the won table is back at rest, every card home.
        Assert.All(table.AllCards(), c => Assert.Equal(table.Place(table.PileOf(c.Value.ToString())), c.prefab!.Position));
        Assert.Equal(1, host.Preferences.GetInt(PrefKeys.SUCCESSFUL));
    }

    // A click anywhere or any key ends the cascade at once; Escape too, which does not leave the game then.
    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    [InlineData("escape")]
    public void AClickOrAKeySkipsTheCascade(string how)
    {
        using Table table = Table.Start();
        HeadlessHost host = table.Host;
        table.Lay(LastKingToGo);
        table.DragCard(table.Card("KH"), table.Place("f3"));
        Assert.True(host.RunUntil(() => table.Commands.Celebrating, 120));
        host.Advance(0.3f);
        GameScene game = table.Scene;

        switch (how)
        {
            case "click":
                host.Pointer.Press(new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.3f));
                host.Step();
                host.Pointer.Release();
                break;
            case "space":
                host.Pointer.PressKey(Key.Space);
                break;
            default:
                host.Pointer.PressKey(Key.Escape);
                break;
        }

        host.Step(2);
        Assert.True(table.GameOverShown);
        Assert.False(table.Commands.Celebrating);
        Assert.False(host.QuitRequested);
        Assert.False(table.Commands.Paused);
        Assert.Same(game, table.Scene);
        host.Advance(Ui.SETTLE);
        Assert.True(Ui.Controller(host).gameOverUI.ActiveSelf);
    }
}
