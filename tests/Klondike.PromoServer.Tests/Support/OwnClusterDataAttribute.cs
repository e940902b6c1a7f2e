using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Xunit.Sdk;

namespace Klondike.PromoServer.Tests;

/// <summary>
/// A theory's row on a PostgreSQL cluster of the test's own: <see cref="StoreKind.Postgres"/> followed
/// by the values given. Where no cluster can be started, the row is skipped and says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OwnClusterDataAttribute : DataAttribute
{
    private readonly object[] values;

    public OwnClusterDataAttribute(params object[] values)
    {
        this.values = values;
        if (OwnCluster.Unavailable is string reason)
        {
            Skip = reason;
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        return new[] { new object[] { StoreKind.Postgres }.Concat(values).ToArray() };
    }
}
