using Klondike.Game;
using Klondike.Tests.Support;
using Xunit;
using Card = Klondike.Game.GameScene.Card;

namespace Klondike.Tests.Game;

public class CardTurnTests
{
    // Two moves in quick succession each start a turning pass, and an undo may close a card that is being opened.
    [Theory]
    [InlineData(true, true, 2, true)]
    [InlineData(true, true, 4, true)]
    [InlineData(true, false, 4, false)]
    [InlineData(false, true, 4, true)]
    public void ASecondTurnOfATurningCardTakesOverAndTheCardEndsAtItsOwnWidth(bool firstOpens, bool secondOpens, int framesBetween, bool endsOpen)
    {
        using Table table = Table.Start();
        GameScene game = table.Lay(firstOpens ? "c0:-9D" : "c0:9D");
        Card card = table.Card("9D");

        game.StartTask(game.Turn(card, GameScene.OpenHalfTurn, firstOpens));
        table.Host.Step(framesBetween);
        game.StartTask(game.Turn(card, GameScene.CloseHalfTurn, secondOpens));
        table.Settle();

        Assert.Equal(endsOpen, card.isOpen);
        Assert.Equal(table.Card("AS").prefab!.LocalScale.X, card.prefab!.LocalScale.X);
    }
}
