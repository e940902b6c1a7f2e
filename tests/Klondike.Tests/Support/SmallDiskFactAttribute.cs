using System;
using Xunit;

namespace Klondike.Tests.Support;

/// <summary>A test that fills a small disk of its own; where none can be mounted it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
