using System.Linq;
using Klondike.Sdk;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Sdk;

public class SocialSdkTests
{
    [Fact]
    public void EachHostsSocialSdkIsStartedOnceAndToldOfEveryTableOfItsOwn()
    {
        using Table first = Table.Start();
        first.Host.LoadScene("GameScene");
        first.Host.Step(2);
        first.Host.LoadScene("GameScene");
        first.Host.Step(2);

        using Table second = Table.Start();

        SocialSdk firstSdk = first.Services.Social;
        SocialSdk secondSdk = second.Services.Social;
        Assert.NotSame(firstSdk, secondSdk);
        Assert.True(firstSdk.IsInitialized);
        Assert.Equal(3, firstSdk.Activations);
        Assert.True(secondSdk.IsInitialized);
        Assert.Equal(1, secondSdk.Activations);
        Assert.Equal(3, first.Log.Count(l => l == "Social: app activated"));
        Assert.Equal(1, second.Log.Count(l => l == "Social: app activated"));
    }
}
