using System;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>A test of the Windows package under Wine; scripts/wine-check.sh unpacks it, makes a fresh prefix and names both.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WineFactAttribute : FactAttribute
{
    public const string GAME = "KLONDIKE_WINE_GAME";
    public const string APP_DATA = "KLONDIKE_WINE_APPDATA";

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
}
