using System;

namespace Klondike.Screens;

/// <summary>The screen the UI is built for: its orientation and its width in canvas units, which span its shorter side.</summary>
internal readonly struct ScreenLayout
{
    private readonly float margin;

    public ScreenLayout(int screenWidth, int screenHeight, float referenceHeight, float margin)
    {
        Landscape = screenWidth >= screenHeight;
        float shortSide = Math.Max(1, Math.Min(screenWidth, screenHeight));
        Width = Math.Max(1, screenWidth) * referenceHeight / shortSide;
        Height = Math.Max(1, screenHeight) * referenceHeight / shortSide;
        this.margin = margin;
    }

    /// <summary>The table's rule: a square screen is wide too.</summary>
    public bool Landscape { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>True when a box this high fits the screen's height with the margins.</summary>
    public bool FitsHeight(float height) => height <= Height - 2f * margin;

    /// <summary>A box width, narrowed where the screen is narrower.</summary>
    public float Fit(float wanted) => Math.Min(wanted, Width - 2f * margin);
}
