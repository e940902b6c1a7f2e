using System.Numerics;
using Klondike.Game.Model;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Glides a card to a place and records the glide on the card, so that whatever moves the card next stops it first instead of fighting it.</summary>
    internal void GlideToRest(Card card, Vector3 position, float duration, int sortingOrder)
    {
        card.corotine = StartTask(MoveTo(card.prefab!, position, duration, sortingOrder));
    }

    /// <summary>Where the card rests: the place its pile and index give it, wherever it is drawn now; where it stands for a card off the table.</summary>
    internal Vector3 RestingPosition(Card card) =>
        table.TryFind(card.Value, out Pile pile, out int index) ? RestingPlace(pile, index).Position : card.prefab!.Position;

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

    /// <summary>Lays every card of a pile where it rests, each gliding there that is not, with the face the model gives it.</summary>
    internal void LayPile(Pile pile, float duration)
    {
        for (int k = 0; k < table.Count(pile); k++)
        {
            Card card = CardAt(pile, k);
            (Vector3 place, int order) = RestingPlace(pile, k);

            // The stock's faces change at once; a column's card turns, as a turn pass or undo turns it.
            if (pile == Pile.Stock)
            {
                ShowFace(card, table[pile, k].FaceUp);
            }

            Settle(card, place, order, duration);
        }
    }

    /// <summary>Lays every card of the table at rest at once, each with the face the model gives it.</summary>
    internal void LayAllAtRest()
    {
        for (int p = 0; p < Pile.COUNT; p++)
        {
            Pile pile = Pile.FromNumber(p);
            for (int k = 0; k < table.Count(pile); k++)
            {
                (Vector3 place, int order) = RestingPlace(pile, k);
                RestAt(CardAt(pile, k), place, order, table[pile, k].FaceUp);
            }
        }
    }

    // A card already at its place and order is left alone; one on its way is taken over.
    private void Settle(Card card, Vector3 place, int sortingOrder, float duration)
    {
        if (card.corotine is not { IsDone: false } && card.prefab!.Position == place && card.Renderer!.SortingOrder == sortingOrder)
        {
            return;
        }

        if (duration <= 0f)
        {
            RestAt(card, place, sortingOrder, card.RestsOpen);
            return;
        }

        StopGlide(card);
        card.Renderer!.SortingOrder = LiftedSortingOrder + sortingOrder;
        GlideToRest(card, place, duration, sortingOrder);
    }

    // A turn or glide still under way is cut short: the card takes its end at once.
    private void RestAt(Card card, Vector3 place, int sortingOrder, bool faceUp)
    {
        StopGlide(card);
        card.turn = null;
        ShowFace(card, faceUp);
        card.prefab!.LocalScale = cardScale;
        card.prefab.Position = place;
        card.prefab.Rotation = 0f;
        card.Renderer!.SortingOrder = sortingOrder;
    }

    private static void ShowFace(Card card, bool faceUp)
    {
        if (faceUp)
        {
            card.Open();
        }
        else
        {
            card.Close();
        }
    }
}
