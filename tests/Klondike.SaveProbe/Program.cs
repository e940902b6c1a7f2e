using System;
using System.Collections.Generic;
using Klondike.Config;
using Klondike.Game;
using Klondike.Platform.Hosting;

namespace Klondike.SaveProbe;

/// <summary>
/// Starts a headless table on the given data directory (restoring what is there), then, until it is
/// killed, either saves it over and over as the table saves, moving one card between piles before
/// each save ("saves", the default), or asks for one new game after another ("deals"), setting each
/// deal's clock to a thousand times its number in "Runs" so that a saved table tells which deal it is.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] is not ("saves" or "deals")))
        {
            Console.Error.WriteLine("usage: Klondike.SaveProbe <data directory> [saves|deals]");
            return 2;
        }

        using HeadlessHost host = HeadlessHost.Create(1280, 720, args[0], Environment.ProcessId);
        if (args.Length == 2 && args[1] == "deals")
        {
            Deal(host);
        }
        else
        {
            Save(host);
        }

        return 0;
    }

    private static void Save(HeadlessHost host)
    {
        KlondikeGame.Start(host);
        host.Step();
        GameScene game = Table(host);

        var piles = new List<List<GameScene.Card>> { game.deck };
        piles.AddRange(game.stacks);
        piles.AddRange(game.slots);
        var random = new Random(Environment.ProcessId);
        game.SaveGame();
        Console.WriteLine("saving");
        Console.Out.Flush();

        while (true)
        {
            List<GameScene.Card> from = piles[random.Next(piles.Count)];
            if (from.Count > 0)
            {
                GameScene.Card card = from[^1];
                from.RemoveAt(from.Count - 1);
                piles[random.Next(piles.Count)].Add(card);
                card.Renderer!.SortingOrder = random.Next(200);
            }

            game.time += 0.37f;
            game.SaveGame();
        }
    }

    // As the New Game button does it: the flag down, the store saved, the table loaded again.
    private static void Deal(HeadlessHost host)
    {
        KlondikeGame.Install(host, new GameOptions());
        Console.WriteLine("dealing");
        Console.Out.Flush();
        while (true)
        {
            host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
            host.Preferences.Save();
            host.LoadSceneNow(TableScene.NAME);
            host.Step();
            GameScene game = Table(host);
            game.time = 1000f * host.Preferences.GetInt(PrefKeys.RUNS);
            for (int frame = 0; frame < 2000 && game.DealRunning; frame++)
            {
                host.Step();
            }
        }
    }

    private static GameScene Table(HeadlessHost host) => host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();
}
