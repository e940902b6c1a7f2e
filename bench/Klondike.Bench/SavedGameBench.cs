using BenchmarkDotNet.Attributes;
using Klondike.Config;
using Klondike.Game;
using Klondike.Platform.Hosting;
using Klondike.Platform.Scenes;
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

    /// <summary>Storage.Save of the full table: the "Time" preference, the text, the atomic write.</summary>
    [Benchmark]
    public void Save() => Storage.Save(host, game.deck, game.stacks, game.slots, game.time);

    /// <summary>The part of a save that is not the disk: the file's text built in memory.</summary>
    [Benchmark]
    public string SaveText() => Storage.Text(game.deck, game.stacks, game.slots, game.time);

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
        fresh.stacksContainers = game.stacksContainers;
        fresh.slotsContainers = game.slotsContainers;
        fresh.cardsSpriteSheet = game.cardsSpriteSheet;
        fresh.cardCover = game.cardCover;
        fresh.cardScale = game.cardScale;
        fresh.cardWidth = game.cardWidth;
        fresh.cardHeight = game.cardHeight;
        for (int i = 0; i < 4; i++)
        {
            fresh.stacks.Add(new());
        }

        for (int i = 0; i < 7; i++)
        {
            fresh.slots.Add(new());
        }

        bool restored = fresh.RestoreGame();
        host.Scene.Destroy(owner);
        host.Scene.Destroy(fresh.cardsRoot!);
        host.Scene.FlushDestroyed();
        return restored;
    }

    /// <summary>From the old scene seeing a new width to the first frame of the new one (save, reload, start-up with restore).</summary>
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
