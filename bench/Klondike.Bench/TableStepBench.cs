using BenchmarkDotNet.Attributes;
using Klondike.Game.Model;

namespace Klondike.Bench;

/// <summary>
/// The model alone, as a search uses it: a step and its undo on a dealt table (a move that turns up
/// the card it uncovers, a turn of three from the stock), and a copy of the whole table.
/// </summary>
[MemoryDiagnoser]
public class TableStepBench
{
    private CardTable table = null!;
    private CardTable copy = null!;
    private TableStep move;
    private TableStep turn;

    /// <summary>The 52 cards dealt in face order: column i takes i + 1 cards, its top face up; the stock keeps 24.</summary>
    public static CardTable Dealt()
    {
        var table = new CardTable();
        int face = 0;
        for (int i = 0; i < Pile.COLUMNS; i++)
        {
            for (int k = 0; k <= i; k++)
            {
                table.Put(Pile.Column(i), new TableCard(PlayingCard.FromFaceIndex(face++), faceUp: k == i));
            }
        }

        while (face < PlayingCard.COUNT)
        {
            table.Put(Pile.Stock, new TableCard(PlayingCard.FromFaceIndex(face++)));
        }

        return table;
    }

    [GlobalSetup]
    public void Setup()
    {
        table = Dealt();
        copy = new CardTable();
        move = TableStep.Moved(Pile.Column(6), Pile.Column(0), 1, turnedUnder: true);
        turn = TableStep.Turned(3);
    }

    [Benchmark]
    public ulong MoveAndUndo()
    {
        table.Apply(move);
        table.Undo(move);
        return table.Hash;
    }

    [Benchmark]
    public ulong TurnAndUndo()
    {
        table.Apply(turn);
        table.Undo(turn);
        return table.Hash;
    }

    [Benchmark]
    public ulong Copy()
    {
        table.CopyTo(copy);
        return copy.Hash;
    }
}
