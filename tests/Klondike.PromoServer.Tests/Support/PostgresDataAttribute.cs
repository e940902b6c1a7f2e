using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Xunit.Sdk;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A theory's row on PostgreSQL: <see cref="StoreKind.Postgres"/> followed by the values given.
/// Where no PostgreSQL can be had, the row is skipped and says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class PostgresDataAttribute : DataAttribute
{
    private readonly object[] values;

    public PostgresDataAttribute(params object[] values)
    {
        this.values = values;
        if (TestPostgres.Unavailable is string reason)
        {
            Skip = reason;
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        return new[] { new object[] { StoreKind.Postgres }.Concat(values).ToArray() };
    }
}
