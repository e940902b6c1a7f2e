using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Klondike.Game.Model;

namespace Klondike.Bench;

/// <summary>
/// Classic play's model on a dealt table with a long history: ten passes of draw one through the
/// stock (249 turns and recycles), as a restore checks it, and the hint on the table it leaves.
/// </summary>
[MemoryDiagnoser]
public class ClassicRulesBench
{
    private TableView table;
    private List<ClassicStep> history = null!;
    private int recycles;

    [GlobalSetup]
    public void Setup()
    {
        var cards = new List<TableCard>();
        foreach (PlayingCard value in PlayingCard.All)
        {
            cards.Add(new TableCard(value));
        }

        var columns = new List<List<TableCard>>();
        int next = 0;
        for (int i = 0; i < 7; i++)
        {
            var column = cards.GetRange(next, i + 1);
            next += i + 1;
            column[^1].FaceUp = true;
            columns.Add(column);
        }

        var deck = cards.GetRange(next, cards.Count - next);
        var foundations = new List<List<TableCard>> { new(), new(), new(), new() };
        history = new List<ClassicStep>();
        for (int pass = 0; pass < 10; pass++)
        {
            if (pass > 0)
            {
                history.Add(ClassicRules.Recycle(deck));
                recycles++;
            }

            while (ClassicRules.CanTurn(deck))
            {
                history.Add(ClassicRules.Turn(deck, 1));
            }
        }

        table = new TableView(deck, foundations, columns);

        // The bench measures the whole check, which only a history that leads back to the deal goes through.
        if (ClassicRules.HistoryFault(table, history, recycles) is string fault)
        {
            throw new System.InvalidOperationException("the bench's history is refused: " + fault);
        }
    }

    [Benchmark]
    public string? RestoreCheckOfTheHistory() => ClassicRules.HistoryFault(table, history, recycles);

    [Benchmark]
    public ClassicHint Hint() => ClassicRules.Hint(table, null, recycles, ClassicRules.UNLIMITED_PASSES);
}
