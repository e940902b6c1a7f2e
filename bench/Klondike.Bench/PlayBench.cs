using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Audio;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;

namespace Klondike.Bench;

/// <summary>
/// The play calls on a busy table: a dealt table with all 52 cards out and the waste turned. The
/// host keeps no log lines in memory; the log still goes to its file, as in the game.
/// </summary>
[MemoryDiagnoser]
public class PlayBench
{
    private const int MovesPerInvoke = 16;

    private readonly ManualClock clock = new();
    private GameHost host = null!;
    private GameScene game = null!;
    private string directory = null!;
    private Vector2 pressPoint;
    private GameScene.Card mover = null!;
    private List<GameScene.Card> group = null!;
    private int from;
    private int to;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "klondike-bench-" + Guid.NewGuid().ToString("N"));
        host = new GameHost(new HostServices
        {
            Clock = clock,
            Input = new ScriptedInput(),
            Screen = new FixedScreen(1280, 720),
            DataDirectory = directory,
            FileNames = GameFiles.ForHost,
            Audio = new SilentAudioDevice(),
            Ticks = new ManualTickSource { Milliseconds = 12345 },
            UrlOpener = new RecordingUrlOpener(),
            LogToConsole = false,
            KeepLogLines = false,
        });
        KlondikeGame.Start(host);
        game = host.Scene.Find(TableScene.NAME)!.GetComponent<GameScene>()!;
        Frames(() => host.Tasks.RunningCount == 0 && game.time > 0f, 5000);

        // Turn the waste over once, so that three shown cards lie beside the stock.
        Vector3 stock = game.deckContainer.Position;
        game.TouchOnDeck(new Vector2(stock.X, stock.Y));
        Frames(() => host.Tasks.RunningCount == 0, 500);

        // The press lands on the top card of the longest column; the mover shuttles between two columns.
        GameScene.PileCards longest = game.slots[6];
        Vector3 top = longest[^1].prefab!.Position;
        pressPoint = new Vector2(top.X, top.Y);
        mover = longest[^1];
        group = new List<GameScene.Card> { mover };
        from = 6;
        to = 5;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public List<GameScene.Card>? SelectCards() => game.SelectCards(pressPoint);

    [Benchmark]
    public void Hint() => game.Hint();

    /// <summary>A whole move: the call, then its glide, turn pass and finish check run to their end.</summary>
    [Benchmark(OperationsPerInvoke = MovesPerInvoke)]
    public void Move()
    {
        for (int i = 0; i < MovesPerInvoke; i++)
        {
            game.MoveSelectedCardsTo(Pile.Column(to), group);
            (from, to) = (to, from);
        }

        // Two frames far enough apart that every glide and wait is over. The played-time save that
        // the frame handler makes once a second of play is no part of a move and is held off.
        game.lastDataSaveTime = host.Time + 10f;
        clock.Advance(0.2f);
        host.RunFrame();
        clock.Advance(0.2f);
        host.RunFrame();
    }

    private void Frames(Func<bool> until, int max)
    {
        for (int i = 0; i < max && !until(); i++)
        {
            clock.Advance(HeadlessHost.FRAME_STEP);
            host.RunFrame();
        }
    }
}
