using System.Numerics;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>
    /// Glides a card to a resting place and records the glide on the card, so that whatever moves
    /// the card next stops it first instead of fighting it. The resting place is noted as the
    /// card's normal place: a card stopped on the way still belongs there.
    /// </summary>
    internal void GlideToRest(Card card, Vector3 position, float duration, int sortingOrder)
    {
        card.normalPosition = position;
        card.normalSortingOrder = sortingOrder;
        card.corotine = StartTask(MoveTo(card.prefab!, position, duration, sortingOrder));
    }

    /// <summary>Where the card will rest: the end of its recorded glide while that runs, else where it stands.</summary>
    internal static Vector3 RestingPosition(Card card) =>
        card.corotine is { IsDone: false } ? card.normalPosition : card.prefab!.Position;

    /// <summary>Stops the card's recorded glide; true when one was still running.</summary>
    internal static bool StopGlide(Card card)
    {
        if (card.corotine == null)
        {
            return false;
        }

        bool running = !card.corotine.IsDone;
        card.corotine.Stop();
        card.corotine = null;
        return running;
    }
}
