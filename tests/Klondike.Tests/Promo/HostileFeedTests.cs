using System;
using System.Linq;
using Klondike.Platform.Net;
using Klondike.PromoServer;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Promo;

/// <summary>
/// A promotion server that answers with something hostile: the panel goes away unseen with one
/// log line, within the request's time limit, and the table plays on.
/// </summary>
public sealed class HostileFeedTests : IClassFixture<PromoServerFixture>
{
    private static readonly Lazy<byte[]> hugePicture = new(() => PngEncoder.Encode(new RgbaImage(4096, 4096)));

    private readonly PromoServerFixture real;

    public HostileFeedTests(PromoServerFixture real)
    {
        this.real = real;
    }

    [Theory]
    [InlineData("a lone surrogate in clickURL", "PROMO xml exception: ")]
    [InlineData("a redirect to file://", "PROMO connection exception: Redirect refused: file:///etc/passwd")]
    [InlineData("a redirect to ftp://", "PROMO connection exception: Redirect refused: ftp://")]
    [InlineData("redirects without end", "PROMO connection exception: Too many redirects")]
    [InlineData("a 4096x4096 picture", "PROMO: error")]
    public void TheFeedEndsInOneLineAndThePanelNeverShows(string hostile, string line)
    {
        using var server = new LoopbackServer();
        server.Answer("/icon.png", real.Picture);
        server.Answer("/picture.png", real.Picture);
        string record = "<record clickURL=\"https://example.invalid/app\" imageURL=\"" + server.Address + "/picture.png\" iconURL=\"" + server.Address
            + "/icon.png\" title=\"T\" statsURL=\"" + server.Address + "/api/click\" description=\"D\" animateImage=\"true\" animateButton=\"true\" storeButton=\"true\" />";
        server.Answer("/api/feed.php", "<promo>" + record + "</promo>");
        switch (hostile)
        {
            case "a lone surrogate in clickURL":
                server.Answer("/api/feed.php", "<promo>" + record.Replace("https://example.invalid/app", "&#xD800;", StringComparison.Ordinal) + "</promo>");
                break;
            case "a redirect to file://":
                server.Redirect("/api/feed.php", "file:///etc/passwd");
                break;
            case "a redirect to ftp://":
                server.Redirect("/api/feed.php", "ftp://" + server.Address[7..] + "/feed");
                break;
            case "redirects without end":
                server.Redirect("/api/feed.php", "/api/feed.php");
                break;
            case "a 4096x4096 picture":
                server.Answer("/picture.png", hugePicture.Value);
                break;
            default:
                throw new ArgumentException("no such answer: " + hostile, nameof(hostile));
        }

        // A game in progress is restored, so no deal runs on the real clock while the feed is awaited.
        using var folder = new TempFolder();
        using (Table dealt = Table.Start(dataDirectory: folder.Path))
        {
            dealt.FinishDeal();
        }

        using var table = new PromoTable(server.Address, folder.Path);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        table.Settle();

        Assert.True(table.PanelGone);
        Assert.True(clock.Elapsed < HttpRequest.Timeout, "the feed took " + clock.Elapsed);
        Assert.Single(table.Table.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal("PROMO: error", table.Table.Log.Last(l => l.StartsWith("PROMO", StringComparison.Ordinal)));
        Assert.DoesNotContain(table.Table.Log, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        // The ads ask the same server for their creatives: their answers take real time too.
        Assert.True(RealTime.RunUntil(table.Host, () => table.Host.Tasks.RunningCount == 0), "the table did not come to rest");
        Assert.Null(table.Table.BrokenPiles());
    }

    [Fact]
    public void ARedirectToAnotherWebAddressIsFollowed()
    {
        using var server = new LoopbackServer();
        server.Redirect("/api/feed.php", real.Address + "/api/feed.php?pid=com.klondikestudio.klondike&ver=1&os=android&uid=0f8fad5b-d9cb-469f-a165-70867728950e&lng=English&sw=1280&sh=720");
        using var table = new PromoTable(server.Address);
        table.Settle();

        Assert.True(table.Panel!.IsShown);
        Assert.Equal("Pebble Garden", table.Panel.titleLabel!.Text);
    }
}
