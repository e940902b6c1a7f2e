using System;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>A test that needs a PostgreSQL cluster of its own; where none can be started it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OwnClusterFactAttribute : FactAttribute
{
    public OwnClusterFactAttribute()
    {
        if (OwnCluster.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
