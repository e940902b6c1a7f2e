using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>
/// A window test under real window managers on a display of its own; skipped, saying why, where the
/// virtual display, the window managers or the tools that drive them are not installed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowManagerTheoryAttribute : TheoryAttribute
{
    public WindowManagerTheoryAttribute()
    {
        string? missing = TestDisplay.Missing(WindowManagerTests.Managers);
        if (missing != null)
        {
            Skip = missing;
        }
    }
}
