using System;
using System.Linq;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Sdk;
using Xunit;

namespace Klondike.Tests;

public class LayerTests
{
    public static TheoryData<Type, string[]> Libraries => new()
    {
        { typeof(GameHost), Array.Empty<string>() },
        { typeof(AdsSdk), new[] { "Klondike.Engine" } },
        { typeof(GameOptions), new[] { "Klondike.Engine", "Klondike.Sdk" } },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void EachLibraryUsesOnlyTheLayersBelowItAndNoWindowLibrary(Type member, string[] below)
    {
        string[] ours = member.Assembly.GetReferencedAssemblies()
            .Select(reference => reference.Name!)
            .Where(name => name.StartsWith("Klondike", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.Equal(below, ours);
    }
}
