using System;
using System.Numerics;

namespace Klondike.Game;

/// <summary>
/// Where a card thrown off a foundation is at a time after its throw: it flies at its speed across,
/// falls under gravity and bounces on the floor, losing some of its speed at each bounce. A pure
/// function of the time, so the cascade looks the same at any frame rate.
/// </summary>
internal static class CascadePath
{
    /// <summary>World units per second per second.</summary>
    internal const float Gravity = 24f;

    /// <summary>The share of its falling speed a card keeps going up again after a bounce.</summary>
    internal const float Bounce = 0.72f;

    /// <summary>A bounce slower than this, in world units per second, leaves the card rolling along the floor.</summary>
    private const float Resting = 0.3f;

    public static Vector3 At(Vector3 start, Vector2 velocity, float floorY, float t)
    {
        float x = start.X + velocity.X * t;
        float y = start.Y;
        float up = velocity.Y;
        float left = Math.Max(0f, t);
        while (true)
        {
            // When this arc meets the floor, from where and how fast it began.
            float drop = Math.Max(0f, y - floorY);
            float impact = MathF.Sqrt(up * up + 2f * Gravity * drop);
            float arc = (up + impact) / Gravity;
            if (left < arc)
            {
                y += up * left - 0.5f * Gravity * left * left;
                break;
            }

            left -= arc;
            y = floorY;
            up = impact * Bounce;
            if (up < Resting)
            {
                break;
            }
        }

        return new Vector3(x, Math.Max(y, floorY), start.Z);
    }
}
