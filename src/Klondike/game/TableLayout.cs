using System.Numerics;
using Klondike.Game.Model;

namespace Klondike.Game;

/// <summary>
/// Where every card of the table rests, as one pure function of its pile, its place in the pile and
/// the table's geometry: the stock stacked on its place, the waste's last one or three fanned to its
/// right (the rest under the first of them), a foundation's cards on its place, a column's cards each
/// a step below the one under it, a longer step under a face-up card.
/// </summary>
public sealed class TableLayout
{
    /// <summary>Each card of the stock lies this much up and to the left of the one under it.</summary>
    public static readonly Vector3 StockStep = new(-0.002f, 0.002f, 0f);

    private readonly Vector3 deck;
    private readonly Vector3[] foundations;
    private readonly Vector3[] columns;
    private readonly float openedStep;
    private readonly float closedStep;
    private readonly float fanStep;
    private readonly float wasteStart;

    /// <param name="deck">The stock's place.</param>
    /// <param name="foundations">The four foundations' places.</param>
    /// <param name="columns">The seven columns' places: where their bottom cards lie.</param>
    /// <param name="openedStep">The vertical step below a face-up card in a column (negative: down).</param>
    /// <param name="closedStep">The vertical step below a face-down card in a column.</param>
    /// <param name="fanStep">The step between the waste's fanned cards.</param>
    /// <param name="wasteStart">How far right of the stock the waste's first fanned card lies.</param>
    public TableLayout(Vector3 deck, Vector3[] foundations, Vector3[] columns, float openedStep, float closedStep, float fanStep, float wasteStart)
    {
        this.deck = deck;
        this.foundations = (Vector3[])foundations.Clone();
        this.columns = (Vector3[])columns.Clone();
        this.openedStep = openedStep;
        this.closedStep = closedStep;
        this.fanStep = fanStep;
        this.wasteStart = wasteStart;
    }

    /// <summary>The resting place and drawing order of the card at <paramref name="index"/> of the pile, with one or three cards fanned on the waste.</summary>
    public (Vector3 Position, int SortingOrder) Place(CardTable table, Pile pile, int index, int draw)
    {
        int order = CardTable.RestingOrder(pile, index);
        switch (pile.Kind)
        {
            case PileKind.Stock:
                int stock = table.StockCount();
                if (index < stock)
                {
                    return (StockPlace(index), order);
                }

                int waste = table.Count(Pile.Stock) - stock;
                int hidden = waste - (waste < draw ? waste : draw);
                int i = index - stock;
                return (WastePlace(i < hidden ? 0 : i - hidden), order);
            case PileKind.Foundation:
                return (foundations[pile.Index], order);
            default:
                Vector3 place = columns[pile.Index];
                for (int k = 0; k < index; k++)
                {
                    place.Y += table[pile, k].FaceUp ? openedStep : closedStep;
                }

                return (place, order);
        }
    }

    /// <summary>Where card <paramref name="j"/> of the stock lies while it is face down.</summary>
    public Vector3 StockPlace(int j) => deck + StockStep * j;

    /// <summary>Where fanned waste card <paramref name="i"/> lies, from 0 at the left.</summary>
    public Vector3 WastePlace(int i) => deck + new Vector3(fanStep * i + wasteStart, 0f, 0f);
}
