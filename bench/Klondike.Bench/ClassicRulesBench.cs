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
    private readonly ClassicRules rules = new(ClassicRules.UNLIMITED_PASSES);
    private CardTable table = null!;

    [GlobalSetup]
    public void Setup()
    {
        table = TableStepBench.Dealt();
        for (int pass = 0; pass < 10; pass++)
        {
            while (rules.TapStock(table, 1, 0, out TableStep made) && made.Kind == StepKind.Turn)
            {
            }
        }

        // The bench measures the whole check, which only a history that leads back to the deal goes through.
        if (ClassicRules.HistoryFault(table) is string fault)
        {
            throw new System.InvalidOperationException("the bench's history is refused: " + fault);
        }
    }

    [Benchmark]
    public string? RestoreCheckOfTheHistory() => ClassicRules.HistoryFault(table);

    [Benchmark]
    public HintMove Hint() => rules.Hint(table, null);
}
