namespace Klondike.Game.Model;

/// <summary>
/// A card on the table: its value and the face it shows. Piles hold cards by reference, and a card
/// lies in one pile at a time.
/// </summary>
public class TableCard
{
    public TableCard(PlayingCard value, bool faceUp = false)
    {
        Value = value;
        FaceUp = faceUp;
    }

    public PlayingCard Value { get; }

    public bool FaceUp { get; set; }

    public override string ToString() => (FaceUp ? string.Empty : "-") + Value;
}
