using System;
using System.Numerics;

namespace Klondike.Game.Art;

/// <summary>
/// Where the pips of 2 to 10 sit, as fractions of the card's width and height, laid out as on printed
/// cards. Pips below the middle are printed upside down.
/// </summary>
internal static class PipLayout
{
    private const float Left = 0.3f;
    private const float Centre = 0.5f;
    private const float Right = 0.7f;
    private const float Top = 0.2f;
    private const float Bottom = 0.8f;
    private const float Middle = 0.5f;

    // The 7 and 8 put a centre pip half-way between the top and middle rows.
    private const float UpperCentre = 0.35f;
    private const float LowerCentre = 0.65f;

    // The 9 and 10 use four rows on each side.
    private const float Row2 = 0.4f;
    private const float Row3 = 0.6f;
    private const float TenUpper = 0.3f;
    private const float TenLower = 0.7f;

    private static readonly Vector2[] sides = { new(Left, Top), new(Right, Top), new(Left, Bottom), new(Right, Bottom) };

    /// <summary>The pip centres of the card with this rank number (1 = two ... 9 = ten).</summary>
    public static Vector2[] For(int number) => number switch
    {
        1 => new Vector2[] { new(Centre, Top), new(Centre, Bottom) },
        2 => new Vector2[] { new(Centre, Top), new(Centre, Middle), new(Centre, Bottom) },
        3 => sides,
        4 => With(sides, new Vector2(Centre, Middle)),
        5 => With(sides, new Vector2(Left, Middle), new Vector2(Right, Middle)),
        6 => With(sides, new Vector2(Left, Middle), new Vector2(Right, Middle), new Vector2(Centre, UpperCentre)),
        7 => With(sides, new Vector2(Left, Middle), new Vector2(Right, Middle), new Vector2(Centre, UpperCentre), new Vector2(Centre, LowerCentre)),
        8 => With(sides, new Vector2(Left, Row2), new Vector2(Right, Row2), new Vector2(Left, Row3), new Vector2(Right, Row3), new Vector2(Centre, Middle)),
        9 => With(sides, new Vector2(Left, Row2), new Vector2(Right, Row2), new Vector2(Left, Row3), new Vector2(Right, Row3), new Vector2(Centre, TenUpper), new Vector2(Centre, TenLower)),
        _ => throw new ArgumentOutOfRangeException(nameof(number), "only 2 to 10 have a pip layout"),
    };

    /// <summary>True for a pip printed upside down: those below the card's middle.</summary>
    public static bool IsTurned(Vector2 pip) => pip.Y > Middle + 0.01f;

    private static Vector2[] With(Vector2[] first, params Vector2[] more)
    {
        var all = new Vector2[first.Length + more.Length];
        first.CopyTo(all, 0);
        more.CopyTo(all, first.Length);
        return all;
    }
}
