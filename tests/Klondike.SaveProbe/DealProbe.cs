using System;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;

namespace Klondike.SaveProbe;

/// <summary>
/// Asks for one new game after another on the given data directory, as the New Game button does,
/// until it is killed; each deal's clock is set to a thousand times its number in "Runs", so a
/// saved table tells which deal it is. Says "dealing" once a deal is counted and "saved" once its
/// first save is made, and after each waits for a line on its input before it goes on: a test
/// aiming a kill at either side of the first save holds it there while its writer finishes or not,
/// whatever the machine's speed (a whole deal takes well under a millisecond on a fast one).
/// </summary>
public static class DealProbe
{
    public static int Run(string dataDirectory)
    {
        using HeadlessHost host = HeadlessHost.Create(1280, 720, dataDirectory, Environment.ProcessId, fileNames: GameFiles.ForHost);
        KlondikeGame.Install(host, new GameOptions());
        while (true)
        {
            // As the button does it: the flag down, the store saved, the table loaded again.
            host.Preferences.SetInt(PrefKeys.RESTORE_GAME, 0);
            host.Preferences.Save();
            host.LoadSceneNow(TableScene.NAME);
            host.Step();
            GameScene game = host.Scene.Find(TableScene.NAME)!.GetRequiredComponent<GameScene>();
            game.time = 1000f * host.Preferences.GetInt(PrefKeys.RUNS);
            Say("dealing");
            bool saved = false;
            for (int frame = 0; frame < 2000 && game.DealRunning; frame++)
            {
                host.Step();
                if (!saved && !host.Preferences.HasKey(PrefKeys.DEAL_COUNTED))
                {
                    saved = true;
                    Say("saved");
                }
            }
        }
    }

    // Told as it happens, so a test can aim its kill at either side of the deal's first save; the
    // writer goes on meanwhile, and play goes on at the test's word (or once its input is closed).
    private static void Say(string what)
    {
        Console.WriteLine(what);
        Console.Out.Flush();
        _ = Console.ReadLine();
    }
}
