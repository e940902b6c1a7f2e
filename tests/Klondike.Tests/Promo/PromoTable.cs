using System;
using System.Linq;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Promo;
using Klondike.Tests.Support;

namespace Klondike.Tests.Promo;

/// <summary>A table on its third start, so the pacing opens the promotion panel, against a chosen server.</summary>
public sealed class PromoTable : IDisposable
{
    public PromoTable(string server, string? dataDirectory = null, int start = 3, Action<Preferences>? prefs = null)
    {
        Table = Table.Start(
            dataDirectory: dataDirectory,
            prefs: p =>
            {
                p.SetInt(PrefKeys.ADS_COUNTER, start - 1);
                prefs?.Invoke(p);
            },
            options: new GameOptions { PromoServer = server });
        Panel = Table.Host.Scene.FindComponents<CrossPromo>().FirstOrDefault();
    }

    public Table Table { get; }

    public HeadlessHost Host => Table.Host;

    /// <summary>The panel the pacing made, if any.</summary>
    public CrossPromo? Panel { get; }

    public bool PanelGone => Panel == null || Panel.GameObject.IsDestroyed;

    /// <summary>Runs until the panel has risen into view or removed itself.</summary>
    public void Settle()
    {
        if (!RealTime.RunUntil(Host, () => PanelGone || (Panel!.IsShown && Panel.Offset == 0f)))
        {
            throw new TimeoutException("the promotion panel neither rose nor went away");
        }
    }

    public void Dispose() => Table.Dispose();
}
