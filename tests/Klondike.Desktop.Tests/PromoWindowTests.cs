using System;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using Klondike.PromoServer;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace Klondike.Desktop.Tests;

/// <summary>The promotion panel in the real window, fed by the real promotion server on a free port.</summary>
public sealed class PromoWindowTests
{
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    /// <summary>The panel's body, a light warm white.</summary>
    private static readonly (int R, int G, int B) body = (250, 248, 242);

    private readonly ITestOutputHelper output;

    public PromoWindowTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [WindowFact]
    public async Task OnTheThirdStartThePanelRisesAndItsDownloadButtonCountsAClick()
    {
        using var home = new DataHome();
        string serverData = Path.Combine(home.Root, "promo-server");
        await using RunningPromoServer server = await PromoServerApp.StartOnFreePortAsync(serverData);

        // Two starts have been counted already, so this one is the third: the panel's turn.
        KnownTable.Prepare(home, adsCounter: 2);
        string address = server.BaseAddress.ToString().TrimEnd('/');
        home.WriteSettings(address);

        using WindowDriver game = WindowDriver.Start(home);
        (int width, int height) = game.Size();
        Assert.Contains("Promotion server from settings.json: " + address, home.ReadLog(), StringComparison.Ordinal);
        ControlMap controls = ControlMap.For(width, height);
        PixelRect content = controls["CrossPromoPanel/Content"];
        PixelRect download = controls["CrossPromoPanel/Content/PromoDownload"];
        // The panel slides up from below the window and comes to rest where its layout puts it: body
        // colour just below its top edge and none just above. Its picture and button keep pulsing.
        double shown = 0;
        double belowTop = 0;
        double aboveTop = 0;
        bool risen = Poll.Until(
            () =>
            {
                Screenshot shot = game.Capture();
                shown = Pixels.ShareNear(shot, content, body, 10);
                belowTop = Pixels.ShareNear(shot, new PixelRect(content.Left + 40, content.Top + 2, content.Width - 80, 6), body, 10);
                aboveTop = Pixels.ShareNear(shot, new PixelRect(content.Left + 40, content.Top - 12, content.Width - 80, 6), body, 10);
                return shown > 0.15 && belowTop > 0.9 && aboveTop < 0.1;
            },
            settle);
        output.WriteLine(FormattableString.Invariant($"panel over {content}: body colour {shown:P1}, {belowTop:P0} below its top edge, {aboveTop:P0} above"));
        Assert.True(risen, FormattableString.Invariant($"the promotion panel did not come to rest over {content} (body colour {shown:P1}, {belowTop:P0} below its top edge, {aboveTop:P0} above):\n{game.Output}"));
        game.SavePng(Path.Combine(AppContext.BaseDirectory, "window-promo.png"));
        Assert.Equal(0, Clicks(server.DatabasePath));

        game.Click(download.CenterX, download.CenterY);
        Assert.True(
            Poll.Until(() => Clicks(server.DatabasePath) == 1, settle),
            $"a click on the download button at {download} was not counted by the server:\n{game.Output}");

        // The store link cannot be opened here (no opener, or no handler for it): the game goes on and the
        // panel leaves, and the table shows none of the panel's colour there (so it was the panel's).
        Assert.True(
            Poll.Until(() => Pixels.ShareNear(game.Capture(), content, body, 10) < 0.02, settle),
            "the panel did not go away after the download click:\n" + game.Output);
        string log = home.ReadLog();
        Assert.DoesNotContain("PROMO: click stats error", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception in", log, StringComparison.Ordinal);
    }

    private static long Clicks(string database)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var sqlite = new SqliteConnection(connection.ToString());
        sqlite.Open();
        using SqliteCommand count = sqlite.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM clicks WHERE record_id = $record";
        count.Parameters.AddWithValue("$record", "pebble-garden");
        return Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
