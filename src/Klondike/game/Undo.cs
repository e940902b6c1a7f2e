using System.Collections.Generic;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Every undone card takes this long to glide back, whatever the distance.</summary>
    internal const float UndoDuration = 0.15f;

    /// <summary>
    /// Takes back the latest move, turning the uncovered card face down again when it was face down
    /// before. A won table stays won: its last move is not taken back.
    /// </summary>
    public void Undo()
    {
        if (Classic)
        {
            ClassicUndo();
            return;
        }

        if (undoCommands.Count == 0 || IsWon)
        {
            return;
        }

        // The moved cards are not back yet, so the source pile's top card is the one the move uncovered.
        // One caught half way through turning up is still face down but about to open: it is turned back too.
        UndoCommand first = undoCommands[0];
        List<Card> source = first.fromList;
        if (source != deck && source.Count > 0 && source[^1].RestsOpen && first.previousClosed)
        {
            StartTask(CloseCard(source[^1]));
        }

        // Appending in record order puts a group back as it lay; all its records carry the same index.
        foreach (UndoCommand command in undoCommands)
        {
            Card card = command.card;
            GetCurrentList(card)?.Remove(card);
            command.fromList.Add(card);
            StopGlide(card);
            card.Renderer!.SortingOrder = LiftedSortingOrder;
            GlideToRest(card, command.fromPosition, UndoDuration, command.sortingOrder);
        }

        undoCommands.Clear();
        SaveGame();
    }
}
