using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>A test that needs a real window; without a display it is skipped and says why.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY unset); run under Xvfb";
        }
    }
}
