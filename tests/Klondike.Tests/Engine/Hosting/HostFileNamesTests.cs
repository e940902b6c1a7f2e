using System;
using System.IO;
using System.Linq;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Engine.Hosting;

public class HostFileNamesTests
{
    [Theory]
    [InlineData("run.log", "store.json")]
    [InlineData(GameFiles.LOG, GameFiles.PREFERENCES)]
    public void TheHostKeepsItsLogAndPreferencesUnderTheNamesItIsGiven(string logName, string preferencesName)
    {
        using var folder = new TempFolder();
        using (HeadlessHost host = HeadlessHost.Create(dataDirectory: folder.Path, fileNames: new HostFileNames(logName, preferencesName)))
        {
            host.Log.Line("one line");
            host.Preferences.SetInt("Runs", 3);
            Assert.True(host.Preferences.Save().Wait());
        }

        Assert.Equal(new[] { logName, preferencesName }.Order(), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        Assert.Equal("one line\n", File.ReadAllText(Path.Combine(folder.Path, logName)).Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.Contains("\"Runs\": \"3\"", File.ReadAllText(Path.Combine(folder.Path, preferencesName)), StringComparison.Ordinal);
    }
}
