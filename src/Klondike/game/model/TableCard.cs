namespace Klondike.Game.Model;

/// <summary>
/// A card on the table as one byte: its place among the faces (0 to 51, <see cref="PlayingCard.FaceIndex"/>)
/// and, in the top bit, the face it shows.
/// </summary>
public readonly record struct TableCard
{
    private const byte FaceUpBit = 0x80;
    private const byte FaceMask = 0x3F;

    public TableCard(PlayingCard value, bool faceUp = false)
    {
        Bits = (byte)(value.FaceIndex | (faceUp ? FaceUpBit : 0));
    }

    private TableCard(byte bits)
    {
        Bits = bits;
    }

    /// <summary>The card and its face in one byte.</summary>
    public byte Bits { get; }

    /// <summary>The card's place among the faces, 0 to 51.</summary>
    public int Face => Bits & FaceMask;

    public bool FaceUp => (Bits & FaceUpBit) != 0;

    public PlayingCard Value => PlayingCard.FromFaceIndex(Face);

    /// <summary>0 for the ace up to 12 for the king.</summary>
    public int Number => Face % PlayingCard.SUIT_SIZE;

    /// <summary>The faces run clubs, spades, diamonds, hearts: the last two blocks are red.</summary>
    public bool IsRed => PlayingCard.IsRedFace(Face);

    public static TableCard FromBits(byte bits) => new(bits);

    public TableCard WithFace(bool faceUp) => new((byte)(faceUp ? Bits | FaceUpBit : Bits & ~FaceUpBit));

    /// <summary>True when this card may lie on the other in a column: one lower and of the other colour.</summary>
    public bool GoesOn(TableCard other) => other.Number == Number + 1 && other.IsRed != IsRed;

    /// <summary>True when this card follows the other on a foundation: one higher of the same suit.</summary>
    public bool Follows(TableCard other) => Face == other.Face + 1 && Number != 0;

    public override string ToString() => (FaceUp ? string.Empty : "-") + Value;
}
