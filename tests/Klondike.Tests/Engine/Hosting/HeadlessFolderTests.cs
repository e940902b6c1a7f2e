using System;
using System.IO;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

/// <summary>Where a headless host keeps its data: a temporary folder of its own, named as its caller asks, or the folder it is given.</summary>
public sealed class HeadlessFolderTests
{
    [Theory]
    [InlineData(null, "headless-host-")]
    [InlineData("probe-run-", "probe-run-")]
    public void AHostWithoutAFolderWritesInAFreshTemporaryOneAndTakesItAway(string? prefix, string expected)
    {
        HeadlessHost host = prefix == null ? HeadlessHost.Create() : HeadlessHost.Create(temporaryPrefix: prefix);
        string folder = host.DataDirectory;
        try
        {
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(folder)! + Path.DirectorySeparatorChar));
            Assert.StartsWith(expected, Path.GetFileName(folder), StringComparison.Ordinal);
            host.Preferences.SetInt("Runs", 1);
            Assert.True(host.Preferences.Save().Wait());
            Assert.NotEmpty(Directory.GetFiles(folder));
        }
        finally
        {
            host.Dispose();
        }

        Assert.False(Directory.Exists(folder), "the host left its temporary folder behind");
    }

    [Fact]
    public void AGivenFolderOutlivesTheHost()
    {
        using var folder = new TempFolder();
        using (HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path))
        {
            host.Preferences.SetInt("Runs", 1);
            Assert.True(host.Preferences.Save().Wait());
        }

        Assert.NotEmpty(Directory.GetFiles(folder.Path));
    }
}
