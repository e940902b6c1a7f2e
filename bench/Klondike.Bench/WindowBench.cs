using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Klondike.Config;
using Klondike.Game;
using Klondike.Engine.Hosting;

namespace Klondike.Bench;

/// <summary>
/// The real game in its window next to the floor, both published and started as their own
/// processes under a display (Xvfb), measured the same way: CPU over 6 s on the still table after
/// the deal, CPU while a card is dragged about for 2 s, peak memory over the session, and the time
/// from a key to changed pixels, sent and read back by a small X client.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
[Config(typeof(WindowConfig))]
public class WindowBench
{
    /// <summary>The deal and its turns are over by then, on the game's clock, however slow the frames.</summary>
    private static readonly TimeSpan dealTime = TimeSpan.FromSeconds(15);
    private static readonly TimeSpan idleSpan = TimeSpan.FromSeconds(6);
    private const int DragSteps = 120;
    private const int LatencySamples = 15;
    private const ulong PauseKey = 0x70;

    private readonly Dictionary<string, Dictionary<string, List<double>>> measured = new();
    private string floor = string.Empty;
    private string game = string.Empty;

    [GlobalSetup]
    public void Setup() => (floor, game) = Published.Both("window");

    [Benchmark(Baseline = true)]
    public double Floor() => Session(floor, nameof(Floor));

    [Benchmark]
    public double Game() => Session(game, nameof(Game));

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach ((string program, Dictionary<string, List<double>> figures) in measured)
        {
            foreach ((string figure, List<double> values) in figures)
            {
                Figures.Write(program, figure, Median(values));
            }
        }
    }

    private static double Median(List<double> values) => values.OrderBy(v => v).ElementAt(values.Count / 2);

    /// <summary>Where a drag starts: the top card of the last column, which every deal leaves there.</summary>
    internal static Vector2 LastColumnCard(int width, int height)
    {
        using HeadlessHost host = HeadlessHost.Create(width, height, fileNames: GameFiles.ForHost);
        KlondikeGame.Start(host);
        host.Step();
        GameScene table = host.Scene.Find(TableScene.NAME)!.GetComponent<GameScene>()!;
        Vector2 screen = host.ToScreen(table.slotsContainers[6].Position + new Vector3(0f, -table.columnClosedStep * 6f, 0f));
        return new Vector2(screen.X, height - screen.Y);
    }

    private double Session(string executable, string program)
    {
        using var x = new XClient();
        using StartupRun run = StartupRun.Start(executable);
        Note(program, WindowConfig.FIRST_FRAME, run.FirstFrameSeconds * 1000.0);
        Thread.Sleep(dealTime);
        (int left, int top, int width, int height) = run.Window();

        double idle = CoresOver(run, () => Thread.Sleep(idleSpan));
        Note(program, WindowConfig.IDLE, idle);

        Vector2 from = LastColumnCard(width, height) + new Vector2(left, top);
        var to = new Vector2(left + width * 0.5f, top + height * 0.85f);
        double drag = CoresOver(run, () => Drag(x, from, to));
        Note(program, WindowConfig.DRAG, drag);

        // The refused card flies home; then the key toggles the pause cover (the floor: its colour).
        Thread.Sleep(1500);
        var probe = (X: left + width / 2 - 32, Y: top + height / 2 - 32);
        for (int i = 0; i < LatencySamples; i++)
        {
            double ms = KeyToPixels(x, probe.X, probe.Y);
            if (ms >= 0)
            {
                Note(program, WindowConfig.LATENCY, ms);
            }

            Thread.Sleep(400);
        }

        Note(program, WindowConfig.PEAK, run.PeakNow() / 1024.0);
        return idle;
    }

    private static double CoresOver(StartupRun run, Action during)
    {
        var clock = Stopwatch.StartNew();
        double before = run.CpuSeconds();
        during();
        return (run.CpuSeconds() - before) / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Press, a hand's movement out and most of the way back, a frame's time per step, release.</summary>
    private static void Drag(XClient x, Vector2 from, Vector2 to)
    {
        x.MovePointer((int)from.X, (int)from.Y);
        Thread.Sleep(50);
        x.Button(down: true);
        for (int i = 1; i <= DragSteps; i++)
        {
            float f = i <= DragSteps / 2 ? i / (DragSteps / 2f) : (DragSteps - i) / (DragSteps / 2f) * 0.8f + 0.2f;
            Vector2 at = Vector2.Lerp(from, to, f);
            x.MovePointer((int)at.X, (int)at.Y);
            Thread.Sleep(16);
        }

        x.Button(down: false);
    }

    /// <summary>Milliseconds from a tap of the key to the first change of a 64-pixel square; -1 when none came.</summary>
    private static double KeyToPixels(XClient x, int left, int top)
    {
        ulong before = x.Fingerprint(left, top, 64, 64);
        var clock = Stopwatch.StartNew();
        x.TapKey(PauseKey);
        while (clock.Elapsed.TotalSeconds < 2)
        {
            if (x.Fingerprint(left, top, 64, 64) != before)
            {
                return clock.Elapsed.TotalMilliseconds;
            }
        }

        return -1;
    }

    private void Note(string program, string figure, double value)
    {
        if (!measured.TryGetValue(program, out Dictionary<string, List<double>>? figures))
        {
            figures = new Dictionary<string, List<double>>();
            measured[program] = figures;
        }

        if (!figures.TryGetValue(figure, out List<double>? values))
        {
            values = new List<double>();
            figures[figure] = values;
        }

        values.Add(value);
    }
}
