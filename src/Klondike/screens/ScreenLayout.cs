using System;

namespace Klondike.Screens;

/// <summary>The screen the UI is built for: its orientation and its width in canvas units, which span its shorter side.</summary>
internal readonly struct ScreenLayout
{
    private readonly float margin;

    public ScreenLayout(int screenWidth, int screenHeight, float referenceHeight, float margin)
    {
        Landscape = screenWidth >= screenHeight;
        Width = Math.Max(1, screenWidth) * referenceHeight / Math.Max(1, Math.Min(screenWidth, screenHeight));
        this.margin = margin;
    }

    /// <summary>The table's rule: a square screen is wide too.</summary>
    public bool Landscape { get; }

    public float Width { get; }

    /// <summary>A box width, narrowed where the screen is narrower.</summary>
    public float Fit(float wanted) => Math.Min(wanted, Width - 2f * margin);
}
