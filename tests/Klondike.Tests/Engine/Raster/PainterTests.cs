using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Raster;
using Xunit;

namespace Klondike.Tests.Engine.Raster;

public class PainterTests
{
    private static readonly Color ink = new(200, 40, 20);

    [Theory]
    [InlineData(3f, 10f, 10f)]
    [InlineData(10.5f, 20.3f, 19.7f)]
    [InlineData(40f, 50.25f, 50.5f)]
    public void FilledCircleCoversItsArea(float radius, float cx, float cy)
    {
        var bitmap = new Bitmap(101, 101);
        new Painter(bitmap).FillCircle(new Vector2(cx, cy), radius, ink);
        double expected = Math.PI * radius * radius;
        Assert.InRange(Coverage(bitmap), expected * 0.97, expected * 1.03);
    }

    [Theory]
    [InlineData(2, 3, 5, 6)]
    [InlineData(0, 0, 16, 16)]
    [InlineData(7, 1, 1, 14)]
    public void WholePixelRectangleFillsExactlyItsPixels(int x, int y, int width, int height)
    {
        var bitmap = new Bitmap(16, 16);
        new Painter(bitmap).FillRectangle(new RectF(x, y, width, height), ink);
        for (int py = 0; py < 16; py++)
        {
            for (int px = 0; px < 16; px++)
            {
                bool inside = px >= x && px < x + width && py >= y && py < y + height;
                Assert.Equal(inside ? ink : Color.Transparent, bitmap.GetPixel(px, py));
            }
        }
    }

    [Fact]
    public void EdgesArePartlyCovered()
    {
        var bitmap = new Bitmap(20, 20);
        var painter = new Painter(bitmap);
        painter.FillRectangle(new RectF(2.5f, 2f, 5f, 4f), ink);
        Assert.InRange(bitmap.GetPixel(2, 3).A, 125, 130);
        Assert.Equal(255, bitmap.GetPixel(3, 3).A);
        Assert.InRange(bitmap.GetPixel(7, 3).A, 125, 130);
        Assert.Equal(0, bitmap.GetPixel(8, 3).A);

        var round = new Bitmap(20, 20);
        new Painter(round).FillCircle(new Vector2(10f, 10f), 6.3f, ink);
        int partial = 0;
        for (int i = 3; i < round.Pixels.Length; i += 4)
        {
            partial += round.Pixels[i] is > 10 and < 245 ? 1 : 0;
        }

        // Every pixel the rim crosses is blended, about its circumference's worth.
        Assert.InRange(partial, 30, 60);
    }

    [Theory]
    [InlineData(FillRule.NonZero, 255)]
    [InlineData(FillRule.EvenOdd, 0)]
    public void FillRuleDecidesWhetherAnInnerOutlineCutsAHole(FillRule rule, int centreAlpha)
    {
        var bitmap = new Bitmap(20, 20);
        var path = new VectorPath().AddRectangle(new RectF(2, 2, 16, 16)).AddRectangle(new RectF(6, 6, 8, 8));
        new Painter(bitmap).Fill(path, ink, rule);
        Assert.Equal(centreAlpha, bitmap.GetPixel(10, 10).A);
        Assert.Equal(255, bitmap.GetPixel(3, 10).A);
    }

    [Fact]
    public void OverlapsWithinOnePathAreNotBlendedTwice()
    {
        var bitmap = new Bitmap(40, 20);
        var half = new Color(0, 0, 255, 128);
        var path = new VectorPath().AddCircle(new Vector2(14f, 10f), 8f).AddCircle(new Vector2(26f, 10f), 8f);
        new Painter(bitmap).Fill(path, half);
        Assert.Equal(bitmap.GetPixel(8, 10), bitmap.GetPixel(20, 10));
        Assert.Equal(128, bitmap.GetPixel(20, 10).A);
    }

    [Fact]
    public void StrokeIsAsWideAsItsPenWithRoundEnds()
    {
        var bitmap = new Bitmap(60, 40);
        new Painter(bitmap).StrokeLine(new Vector2(10f, 20f), new Vector2(50f, 20f), 4f, ink);
        double expected = 4 * 40 + Math.PI * 2 * 2;
        Assert.InRange(Coverage(bitmap), expected * 0.97, expected * 1.03);
        Assert.Equal(255, bitmap.GetPixel(30, 18).A);
        Assert.Equal(0, bitmap.GetPixel(30, 23).A);
    }

    [Fact]
    public void TurnedTransformDrawsTheShapeUpsideDownInTheOppositeCorner()
    {
        var upright = new Bitmap(30, 40);
        var turned = new Bitmap(30, 40);
        var shape = new VectorPath().MoveTo(3f, 2f).LineTo(12f, 4f).LineTo(5.5f, 13f).Close();
        new Painter(upright).Fill(shape, ink);
        new Painter(turned) { Transform = Matrix3x2.CreateScale(-1f, -1f, new Vector2(15f, 20f)) }.Fill(shape, ink);
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 30; x++)
            {
                Assert.InRange(Math.Abs(upright.GetPixel(x, y).A - turned.GetPixel(29 - x, 39 - y).A), 0, 2);
            }
        }
    }

    [Fact]
    public void MaskIsTintedAndFollowsATurn()
    {
        // An L of white pixels on clear: its turn is plain to see.
        var mask = new Bitmap(3, 3);
        mask.SetPixel(0, 0, Color.White);
        mask.SetPixel(0, 1, Color.White);
        mask.SetPixel(0, 2, Color.White);
        mask.SetPixel(1, 2, Color.White);
        var bitmap = new Bitmap(10, 10);
        var painter = new Painter(bitmap);
        painter.DrawMask(mask, new RectF(1, 1, 3, 3), ink);
        painter.Transform = Matrix3x2.CreateScale(-1f, -1f, new Vector2(5f, 5f));
        painter.DrawMask(mask, new RectF(1, 1, 3, 3), ink);

        Assert.Equal(ink, bitmap.GetPixel(1, 1));
        Assert.Equal(ink, bitmap.GetPixel(2, 3));
        Assert.Equal(Color.Transparent, bitmap.GetPixel(2, 1));
        // Turned about the middle, the L's corner lands at the top right of the lower-right copy.
        Assert.Equal(ink, bitmap.GetPixel(8, 8));
        Assert.Equal(ink, bitmap.GetPixel(7, 6));
        Assert.Equal(Color.Transparent, bitmap.GetPixel(7, 8));
    }

    [Fact]
    public void TranslucentPaintBlendsSourceOverWithStraightAlpha()
    {
        var bitmap = new Bitmap(4, 1);
        bitmap.SetPixel(0, 0, Color.Black);
        var painter = new Painter(bitmap);
        painter.FillRectangle(new RectF(0, 0, 2, 1), new Color(255, 255, 255, 128));
        Assert.Equal(new Color(128, 128, 128, 255), bitmap.GetPixel(0, 0));
        Assert.Equal(new Color(255, 255, 255, 128), bitmap.GetPixel(1, 0));
    }

    [Fact]
    public void NothingIsPaintedOutsideTheClip()
    {
        var bitmap = new Bitmap(20, 20);
        var painter = new Painter(bitmap) { Clip = new RectF(5, 5, 10, 10) };
        painter.FillCircle(new Vector2(10f, 10f), 9f, ink);
        painter.DrawMask(Solid(20, 20), new RectF(0, 0, 20, 20), ink);
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                bool inside = x >= 5 && x < 15 && y >= 5 && y < 15;
                Assert.Equal(inside ? 255 : 0, bitmap.GetPixel(x, y).A);
            }
        }
    }

    private static Bitmap Solid(int width, int height)
    {
        var bitmap = new Bitmap(width, height);
        Array.Fill(bitmap.Pixels, (byte)255);
        return bitmap;
    }

    private static double Coverage(Bitmap bitmap)
    {
        double sum = 0;
        for (int i = 3; i < bitmap.Pixels.Length; i += 4)
        {
            sum += bitmap.Pixels[i] / 255.0;
        }

        return sum;
    }
}
