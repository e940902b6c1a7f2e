using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;
using Klondike.Engine.Net;
using Klondike.Engine.Raster;
using Klondike.Promo;

namespace Klondike.PictureProbe;

/// <summary>
/// Measures, in a process of its own, what pictures cost in peak resident memory. "decode FILE
/// SIDE" decodes one picture file as a downloaded picture is decoded and says what came of it and
/// how far the peak rose over the decode. "game SERVER FOLDER" starts a headless game on its third
/// start (so the promotion panel opens) against the given promotion server, plays its frames until
/// the panel has risen or gone and every request has ended, and says what became of the panel and
/// the process's peak.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "decode" && int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int maxSide))
        {
            Decode(args[1], maxSide);
            return 0;
        }

        if (args.Length == 3 && args[0] == "game")
        {
            Game(args[1], args[2]);
            return 0;
        }

        Console.Error.WriteLine("usage: Klondike.PictureProbe decode <picture file> <largest side> | game <promotion server> <data folder>");
        return 2;
    }

    private static void Decode(string file, int maxSide)
    {
        byte[] data = File.ReadAllBytes(file);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = StatusKiB("VmRSS");

        // From here the high-water mark is the peak of the decode alone.
        File.WriteAllText("/proc/self/clear_refs", "5");
        Bitmap? picture = Pictures.Decode(data, maxSide);
        long peak = StatusKiB("VmHWM");

        Console.WriteLine((picture == null ? "refused" : "decoded " + picture.Width.ToString(CultureInfo.InvariantCulture) + "x" + picture.Height.ToString(CultureInfo.InvariantCulture))
            + " " + Math.Max(0, peak - before).ToString(CultureInfo.InvariantCulture));
    }

    private static void Game(string server, string folder)
    {
        using HeadlessHost host = HeadlessHost.Create(1280, 720, folder, fileNames: GameFiles.ForHost);
        host.Preferences.SetInt(PrefKeys.ADS_COUNTER, 2);
        KlondikeGame.Start(host, new GameOptions { PromoServer = server });
        host.Step();
        CrossPromo? panel = host.Scene.FindComponents<CrossPromo>().FirstOrDefault();
        var clock = Stopwatch.StartNew();
        bool Settled() => panel == null || panel.GameObject.IsDestroyed || panel.IsShown;
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && !(Settled() && clock.Elapsed > TimeSpan.FromSeconds(3)))
        {
            host.Step();
            Thread.Sleep(2);
        }

        string outcome = panel == null ? "no panel" : panel.GameObject.IsDestroyed ? "panel gone" : panel.IsShown ? "panel shown" : "panel still loading";
        Console.WriteLine(outcome + " " + StatusKiB("VmHWM").ToString(CultureInfo.InvariantCulture));
    }

    private static long StatusKiB(string field)
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(field.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException(field + " is not in /proc/self/status");
    }
}
