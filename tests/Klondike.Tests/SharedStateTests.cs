using System;
using System.Linq;
using System.Reflection;
using System.Runtime.CompilerServices;
using Klondike.Config;
using Klondike.Engine.Hosting;
using Klondike.Sdk;
using Xunit;

namespace Klondike.Tests;

/// <summary>Two games in one process share nothing that changes: no library keeps class-level state that can be written.</summary>
public class SharedStateTests
{
    public static TheoryData<Type> Libraries => new() { typeof(GameHost), typeof(AdsSdk), typeof(GameOptions) };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void NoLibraryHasAStaticFieldThatCanBeWritten(Type member)
    {
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // The compiler's own caches of lambdas are filled once with the same value; they hold no game's state.
        string[] writable = member.Assembly.GetTypes()
            .Where(type => type.GetCustomAttribute<CompilerGeneratedAttribute>() == null)
            .SelectMany(type => type.GetFields(Statics).Select(field => (type, field)))
            .Where(pair => !pair.field.IsInitOnly && !pair.field.IsLiteral)
            .Select(pair => pair.type.FullName + "." + pair.field.Name)
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.Empty(writable);
    }
}
