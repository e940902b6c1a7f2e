using System;
using System.Runtime.CompilerServices;
using Klondike.Engine.Drawing;

namespace Klondike.Engine.Raster;

/// <summary>
/// Fills polygons given as edges with antialiased coverage: each pixel row is sampled on a few
/// sub-scanlines, and along each sub-scanline the covered length of every pixel is exact.
/// </summary>
internal sealed class ScanlineRasterizer
{
    /// <summary>Sub-scanlines per pixel row: the vertical antialiasing levels.</summary>
    public const int SUB_SAMPLES = 5;

    private Edge[] edges = new Edge[256];
    private float[] edgeTops = new float[256];
    private int[] order = new int[256];
    private int[] active = new int[64];
    private float[] crossX = new float[64];
    private int[] crossDir = new int[64];
    private float[] cover = new float[64];
    private int edgeCount;
    private float minX;
    private float minY;
    private float maxX;
    private float maxY;

    public ScanlineRasterizer()
    {
        Reset();
    }

    public bool IsEmpty => edgeCount == 0;

    public void Reset()
    {
        edgeCount = 0;
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
    }

    /// <summary>Adds one edge of a closed outline, in device pixels; its direction gives its winding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddEdge(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1 || !float.IsFinite(x0 + y0 + x1 + y1))
        {
            return;
        }

        if (edgeCount == edges.Length)
        {
            Array.Resize(ref edges, edgeCount * 2);
            Array.Resize(ref edgeTops, edgeCount * 2);
            Array.Resize(ref order, edgeCount * 2);
        }

        int dir = 1;
        if (y0 > y1)
        {
            (x0, y0, x1, y1) = (x1, y1, x0, y0);
            dir = -1;
        }

        edges[edgeCount++] = new Edge(x0, y0, y1, (x1 - x0) / (y1 - y0), dir);
        minX = Math.Min(minX, Math.Min(x0, x1));
        maxX = Math.Max(maxX, Math.Max(x0, x1));
        minY = Math.Min(minY, y0);
        maxY = Math.Max(maxY, y1);
    }

    /// <summary>Blends the colour over every pixel the edges enclose, inside the clip (right and bottom exclusive).</summary>
    // Art is painted once, at start-up, before tiered compilation would have got round to optimising this loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Bitmap target, int clipLeft, int clipTop, int clipRight, int clipBottom, FillRule rule, Color color)
    {
        clipLeft = Math.Max(clipLeft, 0);
        clipTop = Math.Max(clipTop, 0);
        clipRight = Math.Min(clipRight, target.Width);
        clipBottom = Math.Min(clipBottom, target.Height);
        int left = Math.Max(clipLeft, (int)MathF.Floor(minX));
        int right = Math.Min(clipRight, (int)MathF.Ceiling(maxX));
        int top = Math.Max(clipTop, (int)MathF.Floor(minY));
        int bottom = Math.Min(clipBottom, (int)MathF.Ceiling(maxY));
        if (edgeCount == 0 || left >= right || top >= bottom || color.A == 0)
        {
            return;
        }

        int span = right - left;
        if (cover.Length < span + 2)
        {
            cover = new float[span + 2];
        }

        for (int i = 0; i < edgeCount; i++)
        {
            edgeTops[i] = edges[i].Top;
            order[i] = i;
        }

        Array.Sort(edgeTops, order, 0, edgeCount);
        int next = 0;
        int activeCount = 0;
        const float Weight = 1f / SUB_SAMPLES;
        byte[] pixels = target.Pixels;

        for (int y = top; y < bottom; y++)
        {
            int rowMin = int.MaxValue;
            int rowMax = int.MinValue;
            for (int s = 0; s < SUB_SAMPLES; s++)
            {
                float sy = y + (s + 0.5f) * Weight;
                while (next < edgeCount && edgeTops[next] <= sy)
                {
                    if (activeCount == active.Length)
                    {
                        Grow();
                    }

                    active[activeCount++] = order[next++];
                }

                int crossings = 0;
                for (int a = 0; a < activeCount; a++)
                {
                    ref Edge e = ref edges[active[a]];
                    if (e.Bottom <= sy)
                    {
                        active[a--] = active[--activeCount];
                        continue;
                    }

                    if (e.Top > sy)
                    {
                        continue;
                    }

                    crossX[crossings] = e.X + (sy - e.Top) * e.Slope;
                    crossDir[crossings] = e.Dir;
                    crossings++;
                }

                SortCrossings(crossings);
                int winding = 0;
                float start = 0f;
                for (int c = 0; c < crossings; c++)
                {
                    bool wasInside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    winding += crossDir[c];
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (inside && !wasInside)
                    {
                        start = crossX[c];
                    }
                    else if (!inside && wasInside)
                    {
                        float a = Math.Clamp(start, left, right) - left;
                        float b = Math.Clamp(crossX[c], left, right) - left;
                        if (b > a)
                        {
                            AddSpan(a, b, Weight);
                            rowMin = Math.Min(rowMin, (int)a);
                            rowMax = Math.Max(rowMax, (int)b + 1);
                        }
                    }
                }
            }

            if (rowMin > rowMax)
            {
                continue;
            }

            float sum = 0f;
            int rowIndex = (y * target.Width + left) * 4;
            int last = Math.Min(rowMax, span - 1);
            for (int x = rowMin; x <= last; x++)
            {
                sum += cover[x];
                cover[x] = 0f;
                if (sum > 1f / 512f)
                {
                    PixelBlend.SourceOver(pixels, rowIndex + x * 4, color, Math.Min(sum, 1f));
                }
            }

            for (int x = last + 1; x <= rowMax + 1 && x < cover.Length; x++)
            {
                cover[x] = 0f;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortCrossings(int count)
    {
        if (count > 24)
        {
            Array.Sort(crossX, crossDir, 0, count);
            return;
        }

        // Insertion sort: most rows cross only a few edges.
        for (int i = 1; i < count; i++)
        {
            float x = crossX[i];
            int dir = crossDir[i];
            int j = i;
            while (j > 0 && crossX[j - 1] > x)
            {
                crossX[j] = crossX[j - 1];
                crossDir[j] = crossDir[j - 1];
                j--;
            }

            crossX[j] = x;
            crossDir[j] = dir;
        }
    }

    // A span [a, b) adds its covered length to each pixel; kept as differences and summed along the row.
    private void AddSpan(float a, float b, float weight)
    {
        int ia = (int)a;
        float fa = a - ia;
        cover[ia] += (1f - fa) * weight;
        cover[ia + 1] += fa * weight;
        int ib = (int)b;
        float fb = b - ib;
        cover[ib] -= (1f - fb) * weight;
        cover[ib + 1] -= fb * weight;
    }

    private void Grow()
    {
        Array.Resize(ref active, active.Length * 2);
        Array.Resize(ref crossX, crossX.Length * 2);
        Array.Resize(ref crossDir, crossDir.Length * 2);
    }

    private readonly record struct Edge(float X, float Top, float Bottom, float Slope, int Dir);
}
