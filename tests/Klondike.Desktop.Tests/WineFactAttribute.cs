using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>A test of the Windows package under Wine; scripts/wine-check.sh unpacks it, makes a fresh prefix and names both.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WineFactAttribute : FactAttribute
{
    public const string GAME = "KLONDIKE_WINE_GAME";
    public const string APP_DATA = "KLONDIKE_WINE_APPDATA";

    /// <summary>Where the stress test writes its figures for the script to show; none, and they are not written.</summary>
    public const string FIGURES = "KLONDIKE_WINE_FIGURES";

    private string? windowManager;

    public WineFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display (DISPLAY unset); run under Xvfb";
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GAME)) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable(APP_DATA))
            || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WINEPREFIX")))
        {
            Skip = "needs the Windows package under Wine; run scripts/wine-check.sh";
        }
    }

    /// <summary>A window manager the test runs the game under, on a display of its own.</summary>
    public string? WindowManager
    {
        get => windowManager;
        set
        {
            windowManager = value;
            if (value != null && Skip == null && TestDisplay.Missing(value) is string missing)
            {
                Skip = missing;
            }
        }
    }
}
