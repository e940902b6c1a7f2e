using BenchmarkDotNet.Attributes;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Saving;

namespace Klondike.Bench;

/// <summary>The saved game: one save of a dealt table, one whole restore, and the reload a width change makes.</summary>
[MemoryDiagnoser]
public class SavedGameBench
{
    private HeadlessHost host = null!;
    private GameScene game = null!;
    private bool portrait;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(1280, 720, fileNames: GameFiles.ForHost);
        KlondikeGame.Start(host);
        host.RunUntil(() => host.Tasks.RunningCount == 0 && host.Time > 8f, 5000);
        game = Table();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Storage.Save of the full table as the main loop pays for it: the "Time" preference, the store's
    /// and the file's text, both handed to the writer. The writer puts them down meanwhile.
    /// </summary>
    [Benchmark]
    public void Save() => Storage.Save(host, game.table, game.time);

    /// <summary>The same save waited out until both files have landed, flushed and renamed: what the disk costs.</summary>
    [Benchmark]
    public bool SaveAndLand() => Storage.Save(host, game.table, game.time).Wait();

    /// <summary>The part of a save that is not the disk: the file's text built in memory.</summary>
    [Benchmark]
    public string SaveText() => Storage.Text(game.table, game.time);

    /// <summary>
    /// RestoreGame on a fresh table controller sharing the scene's layout: one read of the file, the rules' check,
    /// 52 card builds and the stock turn-over's first step; the throwaway controller and its cards
    /// are then destroyed (counted in) so that nothing piles up between calls.
    /// </summary>
    [Benchmark]
    public bool Restore()
    {
        SceneObject owner = host.Scene.Create("Restored");
        GameScene fresh = owner.AddComponent<GameScene>();
        fresh.cardPrefab = game.cardPrefab;
        fresh.deckContainer = game.deckContainer;
        game.stacksContainers.CopyTo(fresh.stacksContainers, 0);
        game.slotsContainers.CopyTo(fresh.slotsContainers, 0);
        fresh.cardsSpriteSheet.AddRange(game.cardsSpriteSheet);
        fresh.cardCover = game.cardCover;
        fresh.cardScale = game.cardScale;
        fresh.cardWidth = game.cardWidth;
        fresh.cardHeight = game.cardHeight;
        fresh.layout = game.layout;

        bool restored = fresh.RestoreGame();
        host.Scene.Destroy(owner);
        host.Scene.Destroy(fresh.allCards[0].prefab!.Parent!);
        host.Scene.FlushDestroyed();
        return restored;
    }

    /// <summary>
    /// From the old scene seeing a new width to the first frame of the new one: the save, its landing
    /// on the disk (which the reload waits for), the reload and the start-up with the restore.
    /// </summary>
    [Benchmark]
    public void WidthChangeReload()
    {
        portrait = !portrait;
        host.FixedScreen.Width = portrait ? 480 : 1280;
        GameScene old = Table();
        host.Step();
        old.OrientationChange();
        host.Step();
        host.Step();
        game = Table();
    }

    private GameScene Table() => host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();
}
