using Klondike.Platform;

namespace Klondike.Screens;

/// <summary>The colours and type sizes of the screens, in canvas units.</summary>
internal static class Theme
{
    public static readonly Color Bar = new(0, 0, 0, 110);
    public static readonly Color BarButton = new(32, 48, 40, 235);
    public static readonly Color Caption = new(246, 244, 236);
    public static readonly Color Backdrop = new(0, 0, 0, 150);
    public static readonly Color PauseShade = new(0, 0, 0, 130);
    public static readonly Color Box = new(248, 245, 236);
    public static readonly Color Title = new(30, 82, 56);
    public static readonly Color Ink = new(52, 52, 58);
    public static readonly Color Action = new(44, 122, 82);
    public static readonly Color Quiet = new(118, 120, 128);
    public static readonly Color Mark = new(236, 182, 64);

    public const float BoxRadius = 28f;
    public const float ButtonRadius = 16f;
    public const float TitleSize = 40f;
    public const float ButtonTextSize = 30f;
    public const float RowTextSize = 30f;

    /// <summary>Inner margin of a dialog box.</summary>
    public const float Pad = 32f;

    /// <summary>Where a dialog's content starts below its top edge, under the title.</summary>
    public const float ContentTop = 112f;

    public const float RowHeight = 64f;
    public const float RowGap = 14f;
}
