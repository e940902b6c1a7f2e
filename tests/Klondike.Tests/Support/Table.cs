using System;
using System.Collections.Generic;
using System.Linq;
using Klondike.Game;
using Klondike.Platform;

namespace Klondike.Tests.Support;

/// <summary>A headless game: the host, the table scene and quick ways to reach its piles.</summary>
public sealed class Table : IDisposable
{
    private Table(HeadlessHost host)
    {
        Host = host;
    }

    public HeadlessHost Host { get; }

    public GameScene Scene => Host.Scene.Find(TableScene.Name)!.GetComponent<GameScene>()!;

    public IReadOnlyList<string> Log => Host.Log.Lines;

    /// <summary>Starts a table on a new host; the start-up runs in the first frame.</summary>
    public static Table Start(int width = 1280, int height = 720, int ticks = 12345, string? dataDirectory = null, Action<Preferences>? prefs = null)
    {
        HeadlessHost host = HeadlessHost.Create(width, height, dataDirectory, ticks);
        prefs?.Invoke(host.Preferences);
        KlondikeGame.Start(host);
        host.Step();
        return new Table(host);
    }

    /// <summary>Runs until the deal has finished and its tasks are done.</summary>
    public void FinishDeal()
    {
        if (!Host.RunUntil(() => Host.Tasks.RunningCount == 0, 3000))
        {
            throw new TimeoutException("the deal did not finish");
        }
    }

    public IEnumerable<GameScene.Card> PiledCards()
    {
        GameScene game = Scene;
        return game.deck.Concat(game.stacks.SelectMany(s => s)).Concat(game.slots.SelectMany(s => s));
    }

    public void Dispose() => Host.Dispose();
}
