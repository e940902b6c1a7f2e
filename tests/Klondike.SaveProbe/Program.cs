using System;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;

namespace Klondike.SaveProbe;

/// <summary>
/// Starts a headless table on the given data directory (restoring what is there), then saves it
/// over and over, moving the stock's top card under it and giving cards new drawing orders before
/// each save, until it is killed. The table stays one the game can reach, so every whole file restores.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[1] == "deals")
        {
            return DealProbe.Run(args[0]);
        }

        if (args.Length == 2 && args[1] == "unhandled")
        {
            return UnhandledProbe.Run(args[0]);
        }

        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Klondike.SaveProbe <data directory> [deals|unhandled]");
            return 2;
        }

        using HeadlessHost host = HeadlessHost.Create(1280, 720, args[0], Environment.ProcessId, fileNames: GameFiles.ForHost);
        KlondikeGame.Start(host);
        host.Step();
        GameScene game = host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();

        var random = new Random(Environment.ProcessId);
        // The kills start once a first whole game is on the disk; from then on the saves follow each
        // other as fast as the table can build them, and the writer puts down the newest it has.
        // As the table's save points do: once the deal is in the file, its mark goes.
        game.SaveGame().Wait();
        game.DealSaved();
        Console.WriteLine("saving");
        Console.Out.Flush();

        while (true)
        {
            // Each save holds another stock: the endless stock reshuffled, as a tap leaves it.
            game.table.Apply(TableStep.Reshuffled(3, random.Next()));
            game.time += 0.37f;
            game.SaveGame();
        }
    }
}
