using System;
using System.Linq;
using Klondike.Engine.Net;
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
    [InlineData("a picture bomb", "PROMO: error")]
    [InlineData("an icon bomb", "PROMO: error")]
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
            case "a picture bomb":
                server.Answer("/picture.png", PictureBomb.Bomb);
                break;
            case "an icon bomb":
                server.Answer("/icon.png", PictureBomb.Make(512, 512, 256L * 1024 * 1024));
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

    /// <summary>
    /// The whole game in a process of its own, on the start that opens the promotion panel: a server
    /// that answers every picture and ad with a half-megabyte bomb (each inflating to 512 MiB) costs
    /// the game's peak memory less than 64 MiB over a server with true pictures, and no panel shows.
    /// </summary>
    [Fact]
    public void WhateverTheServerAnswersThePeakMemoryStaysWithin64MiBOfANormalStart()
    {
        (string normal, long normalPeak) = GamePeak(bombs: false);
        (string bombed, long bombedPeak) = GamePeak(bombs: true);

        Assert.Equal(("panel shown", "panel gone"), (normal, bombed));
        Assert.True((bombedPeak - normalPeak) / 1024 < 64, "peak " + bombedPeak / 1024 + " MiB against " + normalPeak / 1024 + " MiB");
    }

    private static (string Outcome, long PeakKiB) GamePeak(bool bombs)
    {
        using var server = new LoopbackServer();
        using var folder = new TempFolder();
        byte[] Picture(int width, int height) => bombs ? PictureBomb.Make(width, height, 512L * 1024 * 1024) : PictureBomb.Make(width, height, PictureBomb.DeclaredBytes(width, height));
        server.Answer("/picture.png", bombs ? PictureBomb.Bomb : Picture(640, 320));
        server.Answer("/icon.png", Picture(128, 128));
        server.Answer("/ads/banner.png", bombs ? PictureBomb.Bomb : Picture(640, 100));
        server.Answer("/ads/interstitial.png", bombs ? PictureBomb.Bomb : Picture(480, 800));
        server.Answer("/api/feed.php", "<promo><record clickURL=\"https://example.invalid/app\" imageURL=\"" + server.Address + "/picture.png\" iconURL=\"" + server.Address
            + "/icon.png\" title=\"T\" statsURL=\"" + server.Address + "/api/click\" description=\"D\" animateImage=\"true\" animateButton=\"true\" storeButton=\"true\" /></promo>");

        string[] said = PictureProbe.Run("game", server.Address, folder.Path).Split(' ');
        return (string.Join(' ', said[..^1]), long.Parse(said[^1], System.Globalization.CultureInfo.InvariantCulture));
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
