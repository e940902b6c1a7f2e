using System;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>The white rounded card with its thin edge, under every face and back.</summary>
internal static class CardBlank
{
    public static float CornerRadius(float width) => width * 0.075f;

    public static float EdgeWidth(float width) => Math.Max(1f, width / 90f);

    public static void Paint(Painter painter, float width, float height)
    {
        float radius = CornerRadius(width);
        float edge = EdgeWidth(width);
        painter.FillRoundedRectangle(new RectF(0f, 0f, width, height), radius, CardInk.Edge);
        painter.FillRoundedRectangle(new RectF(edge, edge, width - 2f * edge, height - 2f * edge), radius - edge, CardInk.Paper);
    }
}
