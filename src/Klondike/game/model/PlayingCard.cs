using System;
using System.Collections.Generic;
using System.Globalization;

namespace Klondike.Game.Model;

/// <summary>
/// One of the 52 cards as a value: its suit and its number, 0 (ace) to 12 (king). Two cards are
/// the same card exactly when their values are equal.
/// </summary>
public readonly record struct PlayingCard
{
    /// <summary>Cards in a suit, and in a full foundation.</summary>
    public const int SUIT_SIZE = 13;

    /// <summary>Whether the card of a face index (clubs, spades, then diamonds, hearts) is red.</summary>
    public static bool IsRedFace(int face) => face >= 2 * SUIT_SIZE;

    /// <summary>Cards in the game.</summary>
    public const int COUNT = 52;

    public const int ACE = 0;

    public const int KING = 12;

    private const string Ranks = "A23456789TJQK";

    public PlayingCard(SUITS suit, int number)
    {
        if (!Enum.IsDefined(suit))
        {
            throw new ArgumentOutOfRangeException(nameof(suit), suit, "not a suit");
        }

        if (number < ACE || number > KING)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "not a card number");
        }

        Suit = suit;
        Number = number;
    }

    public SUITS Suit { get; }

    /// <summary>0 for the ace up to 12 for the king.</summary>
    public int Number { get; }

    public COLORS Color => Suit is SUITS.Diamonds or SUITS.Hearts ? COLORS.Red : COLORS.Black;

    /// <summary>
    /// The card's place among the card sheet's faces: clubs, spades, diamonds, hearts, each from the
    /// ace to the king. The face's name, and the card's name in the saved game, end with it.
    /// </summary>
    public int FaceIndex => SuitBlock(Suit) * SUIT_SIZE + Number;

    private static readonly PlayingCard[] faces = MakeAll();

    /// <summary>All 52 cards in face order.</summary>
    public static IReadOnlyList<PlayingCard> All => faces;

    /// <summary>The card at a place among the faces, 0 to 51.</summary>
    public static PlayingCard FromFaceIndex(int index)
    {
        if (index < 0 || index >= COUNT)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "not a face");
        }

        return faces[index];
    }

    /// <summary>Rank and suit letter, as players write them: "7H", "TS", "KC".</summary>
    public override string ToString() => Ranks[Number].ToString() + Suit.ToString()[0].ToString(CultureInfo.InvariantCulture);

    private static int SuitBlock(SUITS suit) => suit switch
    {
        SUITS.Clubs => 0,
        SUITS.Spades => 1,
        SUITS.Diamonds => 2,
        _ => 3,
    };

    private static PlayingCard[] MakeAll()
    {
        var all = new PlayingCard[COUNT];
        for (int i = 0; i < COUNT; i++)
        {
            SUITS suit = (i / SUIT_SIZE) switch
            {
                0 => SUITS.Clubs,
                1 => SUITS.Spades,
                2 => SUITS.Diamonds,
                _ => SUITS.Hearts,
            };
            all[i] = new PlayingCard(suit, i % SUIT_SIZE);
        }

        return all;
    }
}
