using System.Threading;
using Klondike.Engine.Hosting;
using Klondike.Engine.Net;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Net;

public class HttpRequestsTests
{
    // A still window wakes for its own answers; another host's answers are none of its business.
    [Theory]
    [InlineData("served")]
    [InlineData("not found")]
    [InlineData("not a web address")]
    public void AFinishedRequestIsToldToItsOwnHostAlone(string answer)
    {
        using var server = new LoopbackServer();
        server.Answer("/served", "<promo/>");
        using HeadlessHost asking = HeadlessHost.Create();
        using HeadlessHost other = HeadlessHost.Create();
        int askingFinished = 0;
        int otherFinished = 0;
        asking.Http.Finished += () => Interlocked.Increment(ref askingFinished);
        other.Http.Finished += () => Interlocked.Increment(ref otherFinished);

        string url = answer switch
        {
            "served" => server.Address + "/served",
            "not found" => server.Address + "/missing",
            _ => "ftp://127.0.0.1/served",
        };
        HttpRequest request = asking.Http.Get(url, 1000);

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 15000), "the request did not finish");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref askingFinished) == 1, 15000), "its host was not told");
        Assert.Equal(answer == "served", request.Error == null);
        Assert.Equal(0, Volatile.Read(ref otherFinished));
    }

    /// <summary>A picture request is decoded before it is done, so the frame that takes it only reads it.</summary>
    [Theory]
    [InlineData("a picture", true)]
    [InlineData("a picture too large for its use", false)]
    [InlineData("a picture bomb", false)]
    [InlineData("text", false)]
    public void APictureRequestIsDoneWithItsPictureDecoded(string body, bool decoded)
    {
        using var server = new LoopbackServer();
        server.Answer("/picture.png", body switch
        {
            "a picture" => PictureBomb.Make(640, 320, PictureBomb.DeclaredBytes(640, 320)),
            "a picture too large for its use" => PictureBomb.Make(1024, 320, PictureBomb.DeclaredBytes(1024, 320)),
            "a picture bomb" => PictureBomb.Bomb,
            _ => System.Text.Encoding.UTF8.GetBytes("<promo/>"),
        });
        using HeadlessHost host = HeadlessHost.Create();

        HttpRequest request = host.Http.GetPicture(server.Address + "/picture.png", 4 * 1024 * 1024, 640);

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 15000), "the request did not finish");
        Assert.Null(request.Error);
        Assert.Equal(decoded, request.Picture != null);
        if (decoded)
        {
            Assert.Equal((640, 320), (request.Picture!.Width, request.Picture.Height));
        }
    }
}
