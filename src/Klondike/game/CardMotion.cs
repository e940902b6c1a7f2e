using System;
using System.Collections.Generic;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    internal const float OpenHalfTurn = 0.04f;
    internal const float CloseHalfTurn = 0.05f;

    /// <summary>A glide has arrived when it is closer than this, squared, to its target.</summary>
    internal const float ArrivalDistanceSquared = 1e-10f;

    /// <summary>Glides a card to a place; it takes the sorting order and lands with the "drop" sound on arrival.</summary>
    internal IEnumerator<Wait?> MoveTo(SceneObject card, Vector3 position, float duration, int sortingOrder)
    {
        float startTime = Host.Time;
        Vector3 start = card.Position;
        while (Vector3.DistanceSquared(card.Position, position) >= ArrivalDistanceSquared)
        {
            yield return Wait.EndOfFrame;
            card.Position = start + (position - start) * Progress(startTime, duration);
        }

        card.GetRequiredComponent<SpriteRenderer>().SortingOrder = sortingOrder;
        services.Sounds.Sound("drop");
    }

    /// <summary>Spins a card about the axis through the table and leaves it upright.</summary>
    internal IEnumerator<Wait?> RotateTo(SceneObject card, float endRotation, float duration)
    {
        float startTime = Host.Time;
        float angle = 0f;
        while (angle != endRotation)
        {
            angle = endRotation * Progress(startTime, duration);
            card.Rotation = angle;
            yield return Wait.EndOfFrame;
        }

        card.Rotation = 0f;
    }

    /// <summary>
    /// Turns a card over: it narrows to a line, changes face, and widens back. A second turn of a
    /// card that is still turning takes over from the first, which stops, so the two never pull
    /// the card's width against each other and the card ends at its own width.
    /// </summary>
    internal IEnumerator<Wait?> Turn(Card card, float halfDuration, bool opening)
    {
        SceneObject cardObject = card.prefab!;
        float from = cardObject.LocalScale.X;
        var mine = new CardTurn(card.turn?.Width ?? from, opening);
        card.turn = mine;
        float n = mine.Width;

        float startTime = Host.Time;
        while (cardObject.LocalScale.X != 0f)
        {
            SetScaleX(cardObject, from + (0f - from) * Progress(startTime, halfDuration));
            yield return Wait.EndOfFrame;
            if (card.turn != mine)
            {
                yield break;
            }
        }

        if (opening)
        {
            card.Open();
        }
        else
        {
            card.Close();
        }

        startTime = Host.Time;
        while (cardObject.LocalScale.X != n)
        {
            SetScaleX(cardObject, n * Progress(startTime, halfDuration));
            yield return Wait.EndOfFrame;
            if (card.turn != mine)
            {
                yield break;
            }
        }

        card.turn = null;
    }

    /// <summary>Turns a card face down.</summary>
    internal IEnumerator<Wait?> CloseCard(Card card) => Turn(card, CloseHalfTurn, opening: false);

    /// <summary>True while the card is being turned over.</summary>
    internal bool IsTurning(Card card) => card.turn != null;

    private float Progress(float startTime, float duration)
    {
        if (duration <= 0f)
        {
            return 1f;
        }

        return Math.Clamp((Host.Time - startTime) / duration, 0f, 1f);
    }

    private static void SetScaleX(SceneObject target, float x)
    {
        Vector3 scale = target.LocalScale;
        target.LocalScale = new Vector3(x, scale.Y, scale.Z);
    }
}
