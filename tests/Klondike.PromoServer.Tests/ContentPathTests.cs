using System;
using System.IO;
using System.Threading.Tasks;
using Xunit;

namespace Klondike.PromoServer.Tests;

public sealed class ContentPathTests
{
    // Every target aims at a file that exists (the catalogue at the content folder's top, the settings
    // file beside the content folder, the system's password file), so a 404 means it was refused.
    [Theory]
    [InlineData("/promo/../appsettings.json")]
    [InlineData("/promo/../../appsettings.json")]
    [InlineData("/promo/..%2fcatalogue.xml")]
    [InlineData("/promo/..%2F..%2Fappsettings.json")]
    [InlineData("/promo/%2e%2e/%2e%2e/appsettings.json")]
    [InlineData("/ads/%2e%2e%2fcatalogue.xml")]
    [InlineData("/promo/%252e%252e%252fcatalogue.xml")]
    [InlineData("/promo/..%5ccatalogue.xml")]
    [InlineData("/promo/..\\catalogue.xml")]
    [InlineData("/ads/%2fetc%2fpasswd")]
    [InlineData("/ads//etc/passwd")]
    [InlineData("/ads/C:%5cWindows%5cwin.ini")]
    [InlineData("/catalogue.xml")]
    [InlineData("/content/catalogue.xml")]
    [InlineData("/appsettings.json")]
    [InlineData("/promo/")]
    [InlineData("/promo/missing.png")]
    public async Task Paths_outside_the_served_content_get_404(string target)
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.xml")));
        using TempFolder data = new TempFolder();
        await using LiveServer server = await LiveServer.StartAsync(data.Path);

        Assert.Equal(404, await RawHttp.GetStatusAsync(server.Server.BaseAddress, target));
        // The same raw route still serves a real picture, so the 404 above is the path check at work.
        Assert.Equal(200, await RawHttp.GetStatusAsync(server.Server.BaseAddress, "/ads/banner.png"));
    }
}
