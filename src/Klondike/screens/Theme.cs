using Klondike.Engine.Drawing;

namespace Klondike.Screens;

/// <summary>The colours and type sizes of the screens, in canvas units.</summary>
internal static class Theme
{
    internal static readonly Color Bar = new(0, 0, 0, 110);
    internal static readonly Color BarButton = new(32, 48, 40, 235);
    internal static readonly Color Caption = new(246, 244, 236);
    internal static readonly Color Backdrop = new(0, 0, 0, 150);
    internal static readonly Color Box = new(248, 245, 236);
    internal static readonly Color Title = new(30, 82, 56);
    internal static readonly Color Ink = new(52, 52, 58);
    internal static readonly Color Action = new(44, 122, 82);
    internal static readonly Color Quiet = new(118, 120, 128);
    internal static readonly Color Mark = new(236, 182, 64);

    internal const float BoxRadius = 28f;
    internal const float ButtonRadius = 16f;
    internal const float TitleSize = 40f;
    internal const float ButtonTextSize = 30f;
    internal const float RowTextSize = 30f;

    /// <summary>Inner margin of a dialog box.</summary>
    internal const float Pad = 32f;

    /// <summary>Where a dialog's content starts below its top edge, under the title.</summary>
    internal const float ContentTop = 112f;

    internal const float RowHeight = 64f;
    internal const float RowGap = 14f;
}
