using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Klondike.Platform;

/// <summary>Remembers which component types have a frame method, so idle ones cost nothing per frame.</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> cache = new();

    public static bool For(Type type) => cache.GetOrAdd(type, static t =>
    {
        MethodInfo? method = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    });
}
