using System;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Klondike.Engine.Scenes;

/// <summary>Remembers which component types have a frame method, so idle ones cost nothing per frame.</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> cache = new();

    // Component's own annotation keeps every component type's methods, so the look-up also works compiled ahead of time.
    public static bool For([DynamicallyAccessedMembers(Component.FrameMethods)] Type type)
    {
        if (!cache.TryGetValue(type, out bool has))
        {
            MethodInfo? method = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            has = method != null && method.DeclaringType != typeof(Component);
            cache[type] = has;
        }

        return has;
    }
}
