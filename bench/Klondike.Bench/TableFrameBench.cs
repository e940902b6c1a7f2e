using BenchmarkDotNet.Attributes;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;

namespace Klondike.Bench;

/// <summary>One headless frame of a dealt table: every update and frame task.</summary>
[MemoryDiagnoser]
public class TableFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // As on the desktop, no frame waits for the writer.
        host = HeadlessHost.Create(1280, 720, fileNames: GameFiles.ForHost);
        host.WritesLandEachFrame = false;
        KlondikeGame.Start(host);
        host.RunUntil(() => host.Tasks.RunningCount == 0 && host.Time > 8f, 5000);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void DealtTableFrame() => host.Step();
}
