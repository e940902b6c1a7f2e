using System.Collections.Generic;
using System.Numerics;
using Klondike.Game.Model;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Seconds between two cards thrown off the foundations.</summary>
    internal const float CascadeStep = 0.035f;

    /// <summary>The cascade ends by this many seconds at the latest, whatever is still flying.</summary>
    internal const float MaxCascadeTime = 3.5f;

    /// <summary>The won table's cascade, while it runs.</summary>
    private FrameTask? cascade;

    /// <summary>Set by the player's click or key during the cascade: it ends at once.</summary>
    private bool cascadeSkipped;

    /// <summary>True while a won table throws its cards off the foundations, before the game-over panel.</summary>
    public bool Celebrating => cascade != null && !cascade.IsDone;

    /// <summary>
    /// Throws the cards off the foundations one after another, the top cards first and the four
    /// foundations in turn; they fly out at the sides of the window, bouncing on its floor. A click or a
    /// key ends it at once. Then the cards lie home again, under the panel that announces the win.
    /// </summary>
    private IEnumerator<Wait?> Celebrate()
    {
        var flights = new List<(Card Card, Vector3 From, Vector2 Velocity)>();
        for (int level = PlayingCard.SUIT_SIZE - 1; level >= 0; level--)
        {
            for (int f = 0; f < Pile.FOUNDATIONS; f++)
            {
                Pile foundation = Pile.Foundation(f);
                if (level < table.Count(foundation))
                {
                    Card card = CardAt(foundation, level);
                    flights.Add((card, card.prefab!.Position, ThrowOf(flights.Count)));
                }
            }
        }

        Bounds view = CameraBounds();
        float floor = view.Min.Y + cardHeight * 0.5f;
        float reach = cardWidth;
        float begin = Host.Time;
        for (int i = 0; i < flights.Count; i++)
        {
            flights[i].Card.Renderer!.SortingOrder = LiftedSortingOrder + i;
        }

        while (!cascadeSkipped)
        {
            float now = Host.Time - begin;
            bool inView = false;
            for (int i = 0; i < flights.Count; i++)
            {
                float flown = now - i * CascadeStep;
                if (flown <= 0f)
                {
                    inView = true;
                    continue;
                }

                Vector3 at = CascadePath.At(flights[i].From, flights[i].Velocity, floor, flown);
                flights[i].Card.prefab!.Position = at;
                inView |= at.X > view.Min.X - reach && at.X < view.Max.X + reach;
            }

            if (!inView || now >= MaxCascadeTime)
            {
                break;
            }

            yield return Wait.EndOfFrame;
        }

        LayAllAtRest();
        Log.Line("=== Finish");
        userInterface?.GameOver();
    }

    /// <summary>The n-th card's throw: to the left or the right by turns, at speeds that vary from card to card.</summary>
    private static Vector2 ThrowOf(int n)
    {
        float across = 6.5f + (n * 7 % 5) * 0.9f;
        float up = 1.5f + (n * 3 % 4) * 1.1f;
        return new Vector2(n % 3 == 1 ? across : -across, up);
    }
}
