using BenchmarkDotNet.Running;

namespace Klondike.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The memory bench starts the bench again as the child it measures.
        if (args.Length > 1 && args[0] == SolverMemoryBench.CHILD)
        {
            SolverMemoryBench.RunChild(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
