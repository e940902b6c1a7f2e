using System;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>A theory that fills a small disk of its own; where none can be mounted it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
