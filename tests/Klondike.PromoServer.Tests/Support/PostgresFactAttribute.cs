using System;
using Xunit;

namespace Klondike.PromoServer.Tests;

/// <summary>A test of PostgreSQL alone; where none can be had it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestPostgres.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
