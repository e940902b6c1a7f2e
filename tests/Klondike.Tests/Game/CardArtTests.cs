using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Klondike.Config;
using Klondike.Game;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Raster;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

public class CardArtTests : IClassFixture<CardArtTests.Sheets>
{
    private readonly Sheets art;

    public CardArtTests(Sheets art)
    {
        this.art = art;
    }

    [Fact]
    public void FacesAreWhiteCardsInkedInTheirSuitsColourOnly()
    {
        for (int n = 0; n < 52; n++)
        {
            Bitmap face = art.Card(n);
            bool red = n >= 26;
            int opaque = Count(face, p => p.A == 255);
            int white = Count(face, p => p == Color.White);
            int redInk = Count(face, IsRed);
            int blackInk = Count(face, IsNearBlack);

            Assert.True(white > opaque * 0.3, $"face {n}: only {white} of {opaque} pixels are white");
            if (red)
            {
                Assert.True(redInk > face.Width * face.Height / 100, $"face {n}: {redInk} red pixels");
                Assert.Equal(0, blackInk);
            }
            else
            {
                Assert.True(blackInk > face.Width * face.Height / 100, $"face {n}: {blackInk} near-black pixels");
                Assert.Equal(0, redInk);
            }
        }
    }

    [Fact]
    public void EveryCardOfTheSheetLooksDifferent()
    {
        var hashes = Enumerable.Range(0, 65).Select(i => Hash(art.Card(i))).ToList();
        Assert.Equal(65, hashes.Distinct().Count());
    }

    [Fact]
    public void BacksAreVisiblyDifferentPatternsInAWhiteMargin()
    {
        Bitmap[] backs = Enumerable.Range(52, 13).Select(art.Card).ToArray();
        int w = backs[0].Width;
        int h = backs[0].Height;
        foreach (Bitmap back in backs)
        {
            // The margin, half-way between the card's edge and its panel, on all four sides.
            int m = (int)MathF.Round(w * 0.07f) / 2 + 1;
            for (int i = w / 4; i < w * 3 / 4; i++)
            {
                Assert.Equal(Color.White, back.GetPixel(i, m));
                Assert.Equal(Color.White, back.GetPixel(i, h - 1 - m));
            }

            for (int i = h / 4; i < h * 3 / 4; i++)
            {
                Assert.Equal(Color.White, back.GetPixel(m, i));
                Assert.Equal(Color.White, back.GetPixel(w - 1 - m, i));
            }

            Assert.True(Count(back, p => p == Color.White) < w * h / 3, "a back is mostly pattern, not paper");
        }

        for (int a = 0; a < backs.Length; a++)
        {
            for (int b = a + 1; b < backs.Length; b++)
            {
                int differing = 0;
                for (int i = 0; i < backs[a].Pixels.Length; i += 4)
                {
                    int d = Math.Abs(backs[a].Pixels[i] - backs[b].Pixels[i]) + Math.Abs(backs[a].Pixels[i + 1] - backs[b].Pixels[i + 1])
                        + Math.Abs(backs[a].Pixels[i + 2] - backs[b].Pixels[i + 2]);
                    differing += d > 60 ? 1 : 0;
                }

                Assert.True(differing > w * h / 5, $"backs {a} and {b} differ in only {differing} pixels");
            }
        }
    }

    [Fact]
    public void CardsHaveRoundedTransparentCornersAndOpaqueEdges()
    {
        for (int n = 0; n < 65; n++)
        {
            Bitmap card = art.Card(n);
            int w = card.Width;
            int h = card.Height;
            Assert.All(new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }, c => Assert.Equal(0, card.GetPixel(c.Item1, c.Item2).A));
            Assert.All(new[] { (w / 2, 0), (0, h / 2), (w - 1, h / 2), (w / 2, h - 1) }, c => Assert.Equal(255, card.GetPixel(c.Item1, c.Item2).A));
        }
    }

    /// <summary>A sheet painted while the window opens is the one the installed game gets, pixel for pixel; one of another size is let go.</summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1000, 700, false)]
    public async Task ASheetPaintedAheadGoesToTheGameOnlyWhenItFitsTheScreen(int width, int height, bool taken)
    {
        using HeadlessHost host = HeadlessHost.Create(1280, 720, fileNames: GameFiles.ForHost);
        PaintedSheet ahead = CardArt.PaintAhead(width, height, host.Fonts);
        KlondikeGame.Install(host, new GameOptions(), ahead);

        // No table is loaded, so nothing of the game depends on which thread the await comes back on.
        Bitmap sheet = host.Resources.LoadAll(CardArt.CARDS_PATH)[0].Texture.GetPixels();
        Assert.Equal(taken, ReferenceEquals(await ahead.Sheet, sheet));
        Assert.Equal(art.CardSheet.Pixels, sheet.Pixels);
    }

    /// <summary>A card tilted in flight is drawn with the ring around it, so the ring must be empty for its edge to come out smooth.</summary>
    [Fact]
    public void EveryCardIsFramedByATransparentMarginThatATiltedDrawTakesAlong()
    {
        Bitmap sheet = art.CardSheet;
        foreach (Sprite sprite in art.CardSprites)
        {
            int m = sprite.Margin;
            Assert.True(m >= 1, sprite.Name + " has no margin");
            var rect = sprite.Rect;
            for (int y = (int)rect.Y - m; y < (int)rect.Bottom + m; y++)
            {
                for (int x = (int)rect.X - m; x < (int)rect.Right + m; x++)
                {
                    bool ring = x < rect.X || y < rect.Y || x >= rect.Right || y >= rect.Bottom;
                    if (ring)
                    {
                        Assert.True(sheet.GetPixel(x, y).A == 0, $"{sprite.Name}: pixel {x},{y} of its margin is painted");
                    }
                }
            }
        }
    }

    // The lower pips are printed turned, as is the lower half of a court panel: the 2, 4 and 10 and the
    // courts (whose middle rows hold no upright pip) look the same either way up.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void EvenCardsAndCourtsReadTheSameTurnedRound(int number)
    {
        for (int block = 0; block < 4; block++)
        {
            Bitmap card = art.Card(block * 13 + number);
            double mismatch = TurnedMismatch(card, 0, 0, card.Width, card.Height);
            Assert.True(mismatch < 0.002, $"card {block * 13 + number} is not the same turned round ({mismatch})");
        }
    }

    [Fact]
    public void EveryFaceHasItsIndexTurnedInTheBottomRightCorner()
    {
        for (int n = 0; n < 52; n++)
        {
            Bitmap card = art.Card(n);
            int iw = card.Width / 2;
            int ih = (int)(card.Height * FacePainter.IndexShare);
            Assert.True(Count(card, 0, 0, iw, ih, IsInk) > iw * ih / 20, $"face {n} has no index");
            Assert.True(TurnedMismatch(card, 0, 0, iw, ih) < 0.002, $"face {n}: the bottom-right index is not the top-left turned");
        }
    }

    // From a phone-shaped window to ones where the card size is capped by the width or the height.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(600, 1000)]
    [InlineData(400, 800)]
    [InlineData(1920, 500)]
    [InlineData(2560, 1080)]
    public void TheIndexShowsRankAndSuitSideBySideWhollyInTheStripACoveringCardLeaves(int width, int height)
    {
        using Table table = Table.Start(width, height);
        float covered = CoveredShare(table);
        IReadOnlyList<Sprite> sheet = table.Host.Resources.LoadAll(CardArt.CARDS_PATH);
        for (int n = 0; n < 52; n++)
        {
            Bitmap card = Sheets.Cut(sheet[n]);
            int strip = (int)(card.Height * covered);
            int edge = (int)MathF.Ceiling(CardBlank.EdgeWidth(card.Width)) + 1;
            bool[] inked = Enumerable.Range(0, card.Height).Select(y => y >= edge && Count(card, edge, y, card.Width / 2, y + 1, IsMarked) > 0).ToArray();
            int top = Array.IndexOf(inked, true);
            int bottom = Array.IndexOf(inked, false, top);
            Assert.True(top > 0 && bottom <= strip - 1, $"face {n} at {width}x{height}: the index takes rows {top} to {bottom - 1}, the strip shows rows 0 to {strip - 1}");

            // Across the index, ink and paper alternate: the rank's figures, then the suit beside them.
            int runs = 0;
            bool inRun = false;
            for (int x = edge; x < card.Width / 2; x++)
            {
                bool ink = Count(card, x, top, x + 1, bottom, IsMarked) > 0;
                runs += ink && !inRun ? 1 : 0;
                inRun = ink;
            }

            Assert.True(runs >= 2, $"face {n} at {width}x{height}: the index shows {runs} figure(s), not the rank beside the suit");
        }
    }

    // The share of a card's height that the next face-up card of a column leaves showing, on the table as laid out for its window.
    private static float CoveredShare(Table table)
    {
        table.Lay("off c0:9C,8H");
        return (table.Card("9C").prefab!.Position.Y - table.Card("8H").prefab!.Position.Y) / table.CardSize.Y;
    }

    [Fact]
    public void NoTwoCoveredCardsShowTheSameStrip()
    {
        using Table table = Table.Start(1280, 720);
        int strip = (int)(art.Card(0).Height * CoveredShare(table));
        Bitmap[] faces = Enumerable.Range(0, 52).Select(art.Card).ToArray();
        for (int a = 0; a < 52; a++)
        {
            for (int b = a + 1; b < 52; b++)
            {
                int differing = 0;
                for (int y = 0; y < strip; y++)
                {
                    for (int x = 0; x < faces[a].Width; x++)
                    {
                        differing += Differ(faces[a].GetPixel(x, y), faces[b].GetPixel(x, y)) ? 1 : 0;
                    }
                }

                Assert.True(differing >= 8, $"faces {a} and {b} differ in only {differing} pixels of the strip a covering card leaves");
            }
        }
    }

    [Fact]
    public void HintFrameIsOpaqueOnItsBorderAndClearInside()
    {
        Bitmap hint = art.Table(CardArt.HINT_SPRITE);
        int border = (int)art.TableSprites[CardArt.HINT_SPRITE].Border;
        int w = hint.Width;
        int h = hint.Height;
        Assert.True(Enumerable.Range(0, border).Max(x => hint.GetPixel(x, h / 2).A) == 255, "the left side of the frame is not opaque");
        Assert.True(Enumerable.Range(0, border).Max(y => hint.GetPixel(w / 2, y).A) == 255, "the top of the frame is not opaque");
        // Everything inside the nine-slice border stays clear, so the frame stretches without smearing.
        Assert.Equal(0, Count(hint, border, border, w - border, h - border, p => p.A > 0));
        Assert.True(Count(hint, p => p.A > 0 && p.R > 200 && p.G > 150 && p.B < 120) > 0, "the frame is not gold");
    }

    /// <summary>
    /// The focus ring and the landing mark read on dark felt and on white cards alike: along their
    /// border a light core lies between two dark edges; the ring is clear inside, the mark tints
    /// what it frames, in its own colour.
    /// </summary>
    [Theory]
    [InlineData(CardArt.FOCUS_SPRITE)]
    [InlineData(CardArt.LANDING_SPRITE)]
    public void TheFocusRingAndTheLandingMarkAreALightCoreBetweenDarkEdges(int sprite)
    {
        Bitmap ring = art.Table(sprite);
        int border = (int)art.TableSprites[sprite].Border;
        int w = ring.Width;
        int h = ring.Height;
        Color[] across = Enumerable.Range(0, border).Select(x => ring.GetPixel(x, h / 2)).ToArray();
        int core = Array.FindIndex(across, p => p.A == 255 && p.R > 80 && p.G > 200 && p.B > 200);
        Assert.True(core > 0, "the ring has no light core");
        Assert.Contains(across.Take(core), p => p.A > 150 && p.R < 60 && p.G < 60 && p.B < 60);
        Assert.Contains(across.Skip(core), p => p.A > 150 && p.R < 60 && p.G < 60 && p.B < 60);

        int inside = Count(ring, border, border, w - border, h - border, p => p.A > 0);
        if (sprite == CardArt.FOCUS_SPRITE)
        {
            Assert.Equal(0, inside);
            Assert.True(across[core].R > 240, "the focus ring is not white");
        }
        else
        {
            Color tint = ring.GetPixel(w / 2, h / 2);
            Assert.InRange(tint.A, 20, 90);
            Assert.True(tint.B > tint.R + 100, "the landing mark is not blue");
        }
    }

    [Fact]
    public void PlacesAreFaintOutlinesAndTheStockPlaceShowsItsArrow()
    {
        Bitmap place = art.Table(CardArt.PLACE_SPRITE);
        Bitmap stock = art.Table(CardArt.STOCK_PLACE_SPRITE);
        Assert.InRange(Enumerable.Range(0, place.Width).Max(x => place.GetPixel(x, place.Height / 2).A), 60, 200);
        Assert.Equal(0, Count(place, p => p.A > 200));
        Assert.True(Count(place, 0, 0, place.Width, place.Height, p => p.A > 0 && (p.R < 250 || p.G < 250 || p.B < 250)) == 0, "the outline is not white");
        int w = place.Width;
        int h = place.Height;
        int arrow = Count(stock, w / 4, h / 4, w * 3 / 4, h * 3 / 4, p => p.A > 60) - Count(place, w / 4, h / 4, w * 3 / 4, h * 3 / 4, p => p.A > 60);
        Assert.True(arrow > w * h / 100, "the stock place shows no arrow");
    }

    [Fact]
    public void ShadowIsSoftAndDarkestInTheMiddle()
    {
        Bitmap shadow = art.Table(CardArt.SHADOW_SPRITE);
        Color middle = shadow.GetPixel(shadow.Width / 2, shadow.Height / 2);
        Assert.InRange(middle.A, 60, 180);
        Assert.True(middle.R < 30 && middle.G < 30 && middle.B < 30);
        byte[] alongEdge = Enumerable.Range(0, shadow.Width / 2).Select(x => shadow.GetPixel(x, shadow.Height / 2).A).ToArray();
        Assert.True(alongEdge[0] < middle.A / 3, "the shadow has a hard edge");
        Assert.True(alongEdge.Zip(alongEdge.Skip(1)).All(p => p.First <= p.Second), "the shadow does not fade in steadily");
    }

    [Fact]
    public void BackgroundsAreDistinctGrainedTablesWithClassicGreenFive()
    {
        Color[] means = Enumerable.Range(0, CardArt.BACKGROUND_COUNT).Select(i => Mean(CardArt.BuildBackground(i).Texture.GetPixels())).ToArray();
        for (int a = 0; a < means.Length; a++)
        {
            for (int b = a + 1; b < means.Length; b++)
            {
                int d = Math.Abs(means[a].R - means[b].R) + Math.Abs(means[a].G - means[b].G) + Math.Abs(means[a].B - means[b].B);
                Assert.True(d > 30, $"backgrounds {a} and {b} look alike");
            }
        }

        Assert.True(means[5].G > means[5].R + 40 && means[5].G > means[5].B + 40, "background 5 is not green felt");
        Bitmap felt = CardArt.BuildBackground(5).Texture.GetPixels();
        Assert.True(felt.Pixels.Where((_, i) => i % 4 == 1).Distinct().Count() > 8, "the felt has no grain");
        Assert.Equal(felt.Pixels, CardArt.BuildBackground(5).Texture.GetPixels().Pixels);
    }

    [Fact]
    public void RanksComeFromTheFontWhenThereIsOne()
    {
        (int w, int h) = CardArt.CardPixelSize(1280, 720);
        var font = new BlockFont();
        const int M = CardArt.CARD_MARGIN;
        Bitmap withFont = CardPainter.PaintCardSheet(w, h, 13, 5, M, font);
        Bitmap withoutFont = CardPainter.PaintCardSheet(w, h, 13, 5, M, new BlockFont { Missing = true });

        Assert.Equal(new[] { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" }.OrderBy(s => s), font.Asked.Distinct().OrderBy(s => s));
        // The ace of hearts' rank: strokes of our own glyph, a solid block from the stand-in font.
        int x0 = 39 % 13 * (w + 2 * M) + M;
        int y0 = 39 / 13 * (h + 2 * M) + M;
        float band = h * FacePainter.IndexShare;
        var rank = (X0: x0 + (int)(w * 0.07f), Y0: y0 + (int)(band * 0.2f), X1: x0 + (int)(w * 0.06f + band * 0.35f), Y1: y0 + (int)(band * 0.8f));
        double area = (rank.X1 - rank.X0) * (rank.Y1 - rank.Y0);
        Assert.True(Count(withFont, rank.X0, rank.Y0, rank.X1, rank.Y1, IsRed) > area * 0.8, "the font's rank is not used");
        Assert.True(Count(withoutFont, rank.X0, rank.Y0, rank.X1, rank.Y1, IsRed) < area * 0.5, "the glyph's rank is solid");
        // A font with nothing to show leaves the game's own glyphs: the same art as with no font at all.
        Assert.Equal(art.CardSheet.Pixels, withoutFont.Pixels);
    }

    private static bool IsRed(Color p) => p.A == 255 && p.R > 150 && p.G < 90 && p.B < 100;

    private static bool IsNearBlack(Color p) => p.A == 255 && p.R < 60 && p.G < 60 && p.B < 60;

    private static bool IsInk(Color p) => IsRed(p) || IsNearBlack(p);

    // Anything painted on the paper, antialiased edges of small figures included.
    private static bool IsMarked(Color p) => p.A == 255 && Differ(p, Color.White);

    private static bool Differ(Color p, Color q) =>
        Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A))) > 80;

    private static int Count(Bitmap b, Func<Color, bool> test) => Count(b, 0, 0, b.Width, b.Height, test);

    private static int Count(Bitmap b, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                count += test(b.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    // The share of pixels in a region that differ clearly from their partners turned 180° about the card's
    // centre; antialiased edges may differ by a sampling level, ink against paper differs by far more.
    private static double TurnedMismatch(Bitmap b, int x0, int y0, int x1, int y1)
    {
        int bad = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Color p = b.GetPixel(x, y);
                Color q = b.GetPixel(b.Width - 1 - x, b.Height - 1 - y);
                int d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                bad += d > 80 ? 1 : 0;
            }
        }

        return (double)bad / ((x1 - x0) * (y1 - y0));
    }

    private static ulong Hash(Bitmap b)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte v in b.Pixels)
        {
            h = (h ^ v) * 1099511628211UL;
        }

        return h;
    }

    private static Color Mean(Bitmap b)
    {
        long r = 0;
        long g = 0;
        long bl = 0;
        for (int i = 0; i < b.Pixels.Length; i += 4)
        {
            r += b.Pixels[i];
            g += b.Pixels[i + 1];
            bl += b.Pixels[i + 2];
        }

        long n = b.Pixels.Length / 4;
        return new Color((byte)(r / n), (byte)(g / n), (byte)(bl / n));
    }

    /// <summary>The card and table art of a 1280 x 720 window, painted once for all the tests.</summary>
    public sealed class Sheets : IDisposable
    {
        private readonly HeadlessHost host = HeadlessHost.Create(1280, 720);

        public Sheets()
        {
            CardSprites = CardArt.BuildCardSheet(host);
            TableSprites = CardArt.BuildTableSheet(host);
            CardSheet = CardSprites[0].Texture.GetPixels();
        }

        public IReadOnlyList<Sprite> CardSprites { get; }

        public IReadOnlyList<Sprite> TableSprites { get; }

        public Bitmap CardSheet { get; }

        public Bitmap Card(int index) => Cut(CardSprites[index]);

        public Bitmap Table(int index) => Cut(TableSprites[index]);

        public void Dispose() => host.Dispose();

        public static Bitmap Cut(Sprite sprite)
        {
            Bitmap sheet = sprite.Texture.GetPixels();
            var cell = new Bitmap((int)sprite.Rect.Width, (int)sprite.Rect.Height);
            for (int y = 0; y < cell.Height; y++)
            {
                Array.Copy(sheet.Pixels, ((int)sprite.Rect.Y + y) * sheet.Width * 4 + (int)sprite.Rect.X * 4, cell.Pixels, y * cell.Width * 4, cell.Width * 4);
            }

            return cell;
        }
    }

    /// <summary>A stand-in system font that draws every text as a solid block, and notes what it was asked for.</summary>
    private sealed class BlockFont : IFontRasterizer
    {
        public List<string> Asked { get; } = new();

        public bool Missing { get; init; }

        public Bitmap? Render(string text, int pixelHeight, bool bold)
        {
            // The sheet is painted on several threads at once.
            lock (Asked)
            {
                Asked.Add(text);
            }

            if (Missing)
            {
                return null;
            }

            // Padding round the ink, as a real font's line box has.
            var bitmap = new Bitmap((int)(pixelHeight * 0.6f * text.Length) + 4, pixelHeight + 4);
            for (int y = 2 + pixelHeight / 5; y < pixelHeight + 2 - pixelHeight / 10; y++)
            {
                for (int x = 2; x < bitmap.Width - 2; x++)
                {
                    bitmap.SetPixel(x, y, Color.White);
                }
            }

            return bitmap;
        }

        public float Measure(string text, float fontSize, bool bold) => fontSize * 0.6f * text.Length;
    }
}
