using System.Collections.Generic;
using System.Numerics;
using System;
using Klondike.Game.Model;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;

namespace Klondike.Game.Art;

/// <summary>
/// The game's icon, painted by code at any size: on a rounded square of table felt, a card showing
/// its back and, fanned over it, the ace of spades.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the window offers the system, small to large.</summary>
    public static readonly IReadOnlyList<int> WindowSizes = new[] { 16, 32, 48, 64, 128, 256 };

    private static readonly Color felt = new(30, 112, 62);
    private static readonly Color feltEdge = new(18, 74, 40);
    private static readonly Color backPanel = new(36, 78, 168);
    private static readonly Color backLine = new(96, 146, 224);

    /// <summary>The icon as a square bitmap of the size, transparent outside its rounded square.</summary>
    public static Bitmap Paint(int size)
    {
        var bitmap = new Bitmap(size, size);
        var painter = new Painter(bitmap);
        var path = new VectorPath();
        float s = size;

        painter.FillRoundedRectangle(new RectF(0f, 0f, s, s), s * 0.2f, feltEdge);
        float rim = Math.Max(1f, s * 0.03f);
        painter.FillRoundedRectangle(new RectF(rim, rim, s - 2f * rim, s - 2f * rim), s * 0.2f - rim, felt);

        float height = s * 0.66f;
        float width = height / CardArt.CARD_ASPECT;
        var centre = new Vector2(s / 2f, s / 2f);

        // The back leans left behind, the ace leans right in front.
        painter.Transform = Card(centre + new Vector2(-s * 0.11f, s * 0.01f), width, height, -14f);
        Back(painter, path, width, height);
        painter.Transform = Card(centre + new Vector2(s * 0.1f, s * 0.02f), width, height, 10f);
        Ace(painter, path, width, height, size);
        return bitmap;
    }

    // Card units (origin at its top-left corner) onto the icon: turned about the card's centre, which lies at the point.
    private static Matrix3x2 Card(Vector2 at, float width, float height, float degrees)
    {
        return Matrix3x2.CreateTranslation(-width / 2f, -height / 2f)
            * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(at);
    }

    private static void Back(Painter painter, VectorPath path, float width, float height)
    {
        CardBlank.Paint(painter, width, height);
        float margin = width * 0.1f;
        var panel = new RectF(margin, margin, width - 2f * margin, height - 2f * margin);
        painter.FillRoundedRectangle(panel, width * 0.05f, backPanel);

        // Rows of small diamonds across the panel.
        const int Across = 3;
        const int Down = 5;
        float dx = panel.Width / Across;
        float dy = panel.Height / Down;
        path.Clear();
        for (int row = 0; row < Down; row++)
        {
            for (int column = 0; column < Across; column++)
            {
                var c = new Vector2(panel.X + dx * (column + 0.5f), panel.Y + dy * (row + 0.5f));
                path.AddPolygon(new[] { c + new Vector2(0f, -dy * 0.36f), c + new Vector2(dx * 0.34f, 0f), c + new Vector2(0f, dy * 0.36f), c + new Vector2(-dx * 0.34f, 0f) });
            }
        }

        painter.Fill(path, backLine);
    }

    private static void Ace(Painter painter, VectorPath path, float width, float height, int size)
    {
        CardBlank.Paint(painter, width, height);
        painter.Fill(SuitShapes.Add(path.Clear(), SUITS.Spades, new Vector2(width / 2f, height / 2f), width * 0.62f), CardInk.Black);

        // The corner letter only where it can be made out.
        if (size >= 48)
        {
            var box = new RectF(width * 0.1f, height * 0.06f, width * 0.2f, height * 0.14f);
            painter.Stroke(RankGlyphs.Add(path.Clear(), "A", box), RankGlyphs.STROKE_WIDTH * box.Height / (1f + RankGlyphs.STROKE_WIDTH), CardInk.Black);
        }
    }
}
