using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Input;

namespace Klondike.Bench;

/// <summary>
/// From F2 to the first card moving, classic play: a plain deal, and winnable deals only with no
/// limit on the passes and with one pass (where winnable deals are rarest). The game runs headless
/// but in real time: 60 frames a second by the wall clock, the solver on its own thread with the
/// desktop's budgets and the host's ticks following the wall clock. F2 is pressed on a dealt table
/// and the time taken until the deal lays its first card; then the deal is laid out at once, as a
/// click on it does, and the next F2 follows. The new game's shuffle comes from the ticks, so every press deals another game.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
[Config(typeof(DealStartConfig))]
public class DealStartBench
{
    private const int Deals = 60;
    private const double FrameMs = 1000.0 / 60.0;

    [Benchmark(Baseline = true)]
    public double AnyDeal() => Run(nameof(AnyDeal), winnableOnly: false, passes: ClassicRules.UNLIMITED_PASSES);

    [Benchmark]
    public double WinnableDeal() => Run(nameof(WinnableDeal), winnableOnly: true, passes: ClassicRules.UNLIMITED_PASSES);

    [Benchmark]
    public double WinnableDealOnePass() => Run(nameof(WinnableDealOnePass), winnableOnly: true, passes: 1);

    private static double Run(string name, bool winnableOnly, int passes)
    {
        using HeadlessHost host = HeadlessHost.Create(1280, 720, fileNames: GameFiles.ForHost);
        host.WritesLandEachFrame = false;
        host.Preferences.SetInt(PrefKeys.RULES, (int)RuleSet.Classic);
        host.Preferences.SetInt(PrefKeys.PASSES, passes);
        host.Preferences.SetInt(PrefKeys.WINNABLE_ONLY, winnableOnly ? 1 : 0);
        var wall = Stopwatch.StartNew();
        long frame = 0;
        void Frame()
        {
            double due = ++frame * FrameMs;
            double wait = due - wall.Elapsed.TotalMilliseconds;
            if (wait > 1)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }

            host.ManualTicks.Milliseconds = (int)wall.ElapsedMilliseconds;
            host.Step();
        }

        KlondikeGame.Start(host, new GameOptions { PromoServer = "offline:" });
        var times = new List<double>(Deals);
        for (int deal = 0; deal <= Deals; deal++)
        {
            // A dealt table: the deal laid out at once, as a click on it does.
            while (Table(host).DealRunning)
            {
                Table(host).SkipDeal();
                Frame();
            }

            GameScene old = Table(host);
            double pressed = wall.Elapsed.TotalMilliseconds;
            host.Pointer.PressKey(Key.F2);
            Frame();
            // The new table starts in the frame after the reload; its deal lays the first card once its start delay is over.
            while (Table(host) == old || !Table(host).HasStarted || Table(host).table.Count(Pile.Stock) == PlayingCard.COUNT)
            {
                Frame();
            }

            // The first F2 also meets the JIT; it is not counted.
            if (deal > 0)
            {
                times.Add(wall.Elapsed.TotalMilliseconds - pressed);
            }

        }

        times.Sort();
        Figures.Write(name, DealStartConfig.MEDIAN, times[times.Count / 2]);
        Figures.Write(name, DealStartConfig.P90, times[(int)(times.Count * 0.9)]);
        Figures.Write(name, DealStartConfig.MAX, times[^1]);
        return times[times.Count / 2];
    }

    private static GameScene Table(HeadlessHost host) => host.Scene.Find(TableScene.NAME)!.GetComponent<GameScene>()!;
}
