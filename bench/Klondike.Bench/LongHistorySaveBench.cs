using BenchmarkDotNet.Attributes;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Game.Model;
using Klondike.Saving;

namespace Klondike.Bench;

/// <summary>
/// A move's save in a classic game of 50, 1,000 and 30,000 steps, as the main loop pays for it: a
/// step made, and the whole table with its history handed to the writer as a save point does. The
/// writer puts the files down meanwhile; of saves it cannot keep up with, it writes the newest.
/// </summary>
[MemoryDiagnoser]
public class LongHistorySaveBench
{
    private readonly ClassicRules rules = new(ClassicRules.UNLIMITED_PASSES);
    private readonly SavedHistory history = new();
    private HeadlessHost host = null!;
    private CardTable table = null!;
    private TableStep step;

    [Params(50, 1000, 30000)]
    public int Steps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(1280, 720, fileNames: GameFiles.ForHost);
        table = LongGame.Play(Steps, seed: 29);

        // The step each call makes and takes back: a turn, or the recycle the empty stock asks for.
        rules.TapStock(table, Rules.THREE_CARD_DRAW, 0, out step);
        table.TakeBack(out _);
        Storage.Save(host, table, 141f, rules.SavedPart(table), history).Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Files.Flush();
        host.Dispose();
    }

    /// <summary>One step, then the save that follows it; the step is taken back after, so every call saves a history of the same length.</summary>
    [Benchmark]
    public FileWrite MoveAndSave()
    {
        table.Do(step, rules.UndoDepth);
        FileWrite write = Storage.Save(host, table, 141f, rules.SavedPart(table), history);
        table.TakeBack(out _);
        return write;
    }

    /// <summary>The same save with the history's text made whole each time, as every save made it before.</summary>
    [Benchmark]
    public FileWrite MoveAndSaveAllAnew()
    {
        table.Do(step, rules.UndoDepth);
        FileWrite write = Storage.Save(host, table, 141f, rules.SavedPart(table));
        table.TakeBack(out _);
        return write;
    }
}
