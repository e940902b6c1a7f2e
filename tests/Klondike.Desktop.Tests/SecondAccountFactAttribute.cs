using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>A window test that needs a second account beside the player; skipped, saying why, where none can be made or there is no display.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SecondAccountFactAttribute : FactAttribute
{
    public SecondAccountFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY unset); run under Xvfb";
        }
        else
        {
            Skip = OtherAccount.Missing();
        }
    }
}
