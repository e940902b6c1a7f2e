using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Every undone card takes this long to glide back, whatever the distance.</summary>
    internal const float UndoDuration = 0.15f;

    /// <summary>
    /// Takes back the latest step the rules keep, turning the uncovered card face down again when the
    /// move turned it up. A won game stays won. It waits while cards are in the hand, the deal or the
    /// finish runs: a card taken back into the stock must not be dropped on a column from there. A
    /// group held by keys is put back first; one the pointer drags waits. A stock still being turned
    /// over is laid at rest first: every press of a hammered undo counts.
    /// </summary>
    public void Undo()
    {
        PutBack();
        if (IsWon || Finishing || DealRunning || selectedCards != null || table.UndoCommands.Count == 0)
        {
            return;
        }

        FinishTurnOver();
        if (!table.TakeBack(out TableStep step))
        {
            return;
        }

        if (step.Kind == StepKind.Move)
        {
            // The uncovered card is turned down again, also when its turn up is still under way.
            int under = table.Count(step.From) - step.Count - 1;
            if (step.TurnedUnder && CardAt(step.From, under) is { RestsOpen: true } card)
            {
                StartTask(CloseCard(card));
            }

            LayPile(step.From, UndoDuration);
            LayPile(step.To, UndoDuration);
        }

        if (step.From == Pile.Stock || step.To == Pile.Stock)
        {
            turnOver = StartTask(SettleDeck(UndoDuration));
        }

        ShowStockPlace();
        SaveGame();
    }
}
