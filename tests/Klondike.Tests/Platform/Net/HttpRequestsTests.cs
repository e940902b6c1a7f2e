using System.Threading;
using Klondike.Platform.Hosting;
using Klondike.Platform.Net;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Platform.Net;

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
}
