using System;
using System.Numerics;
using System.Linq;
using Klondike.Game;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game;

public class TableGeometryTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>The worked examples give four or five digits.</summary>
    private const float Rounding = 6e-4f;

    // The tallest column there can be, in the last column, with cards on every other pile too.
    private const string FullTable =
        "c6:-2C,-3C,-4C,-5C,-6C,-7C,KS,QH,JS,TH,9S,8H,7S,6H,5S,4H,3S,2H,AS "
        + "c0:KD c1:-8C,QD c2:-9C,JD c3:-TC,TD c4:-JC,9D c5:-QC,8D "
        + "f0:AD-7D f1:AH f2:AC s:-KH,QS,JH,8S";

    [Theory]
    [InlineData(320, 320, false)]
    [InlineData(400, 800, false)]
    [InlineData(900, 1400, false)]
    [InlineData(600, 1000, false)]
    [InlineData(800, 600, false)]
    [InlineData(1280, 800, false)]
    [InlineData(1280, 1400, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 800, true)]
    [InlineData(1920, 500, true)]
    [InlineData(2560, 1080, true)]
    public void EveryPileAndTheTallestColumnLieInsideTheWindowWithTheTableCentred(int width, int height, bool capped)
    {
        using Table table = Table.Start(width, height);
        GameScene game = table.Lay(FullTable);
        Bounds visible = game.CameraBounds();
        bool landscape = width >= height;
        Vector2 gap = landscape ? new Vector2(0.2f, 0.1f) : new Vector2(0.04f, 0.1f);

        string[] piles = { "s", "f0", "f1", "f2", "f3", "c0", "c1", "c2", "c3", "c4", "c5", "c6" };
        var drawn = piles.Select(p => ("place " + p, table.PlaceBox(p))).ToList();
        drawn.AddRange(table.AllCards().Select(c => (c.ToString(), c.Renderer!.Bounds)));
        foreach ((string name, Bounds box) in drawn)
        {
            Assert.True(Inside(box, visible), $"{name} {Describe(box)} leaves the {width}x{height} window {Describe(visible)}");
        }

        // The top row stays a gap under the bar; the last card of the tallest column clears the bottom edge.
        float rowTop = table.PlaceBox("s").Max.Y;
        float barBottom = visible.Max.Y - Bar(table).Height / table.Host.MainCamera!.PixelsPerUnit;
        Assert.True(rowTop <= barBottom - gap.Y + Tolerance, $"the top row reaches {rowTop}, less than a gap under the bar at {barBottom}");
        Assert.Equal(19, table.Count("c6"));
        float lastBottom = table.Top("c6").Renderer!.Bounds.Min.Y;
        Assert.True(lastBottom >= visible.Min.Y, $"the tallest column ends at {lastBottom}, below the window's {visible.Min.Y}");

        // Columns stand apart, and the table is centred across the window.
        Bounds[] columns = Enumerable.Range(0, 7).Select(i => table.PlaceBox("c" + i)).ToArray();
        for (int i = 1; i < columns.Length; i++)
        {
            Assert.True(columns[i].Min.X - columns[i - 1].Max.X >= gap.X - Tolerance, $"columns {i - 1} and {i} are closer than the gap");
        }

        Assert.Equal(visible.Center.X, (columns[0].Min.X + columns[^1].Max.X) / 2f, 3);

        // A card is as large as the window lets it be: where nothing else binds, twelve cards and eight gaps
        // span a wide window and the seven columns with their eight gaps a tall one; where that would not
        // fit, the tallest column reaches down to a gap above the bottom edge.
        Vector2 card = table.CardSize;
        int across = landscape ? 12 : 7;
        if (capped)
        {
            Assert.True(lastBottom - visible.Min.Y < gap.Y + Tolerance, "the card is smaller than the table needs");
            Assert.True(across * card.X + 8f * gap.X < visible.Size.X - Tolerance, "a capped card is as large as its rule");
        }
        else
        {
            Assert.Equal(visible.Size.X, across * card.X + 8f * gap.X, 3);
        }

        Assert.Equal(card.X * 1.4f, card.Y, 4);
    }

    [Theory]
    [InlineData(1080, 1920, 0.7579f, 1.061f, 0.04f, 5.545f, -2.3936f, 3.7226f, 2.025f)]
    [InlineData(1920, 1080, 1.3481f, 1.8874f, 0.2f, 10.637f, -4.6443f, 2.8063f, -0.2135f)]
    public void TheWorkedExamplesHold(int width, int height, float cardWidth, float cardHeight, float gap, float span, float column0X, float topRowY, float columnsY)
    {
        using Table table = Table.Start(width, height);

        Assert.Equal(cardWidth, table.CardSize.X, Rounding);
        Assert.Equal(cardHeight, table.CardSize.Y, Rounding);
        Assert.Equal(gap, table.Gap, 5);
        Assert.Equal(span, table.PlaceBox("c6").Max.X - table.PlaceBox("c0").Min.X, Rounding * 10f);
        Assert.Equal(column0X, table.Place("c0").X, Rounding);
        Assert.Equal(topRowY, table.Place("s").Y, Rounding);
        Assert.All(new[] { "f0", "f1", "f2", "f3" }, p => Assert.Equal(topRowY, table.Place(p).Y, Rounding));
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(columnsY, table.Place("c" + i).Y, Rounding));
    }

    // A tall window's bar is no larger beside its cards than a wide one's, and its columns make use of
    // the height: a dealt table reaches below the middle, the tallest column there can be nearly to the bottom.
    [Fact]
    public void ATallWindowKeepsTheBarInProportionAndItsColumnsUseTheHeight()
    {
        float wide;
        using (Table table = Table.Start(1280, 800))
        {
            wide = Ui.Rect(table.Host, "ButtonUndo").ScreenRect.Height / (table.CardSize.Y * table.Host.MainCamera!.PixelsPerUnit);
        }

        using (Table table = Table.Start(900, 1400))
        {
            float tall = Ui.Rect(table.Host, "ButtonUndo").ScreenRect.Height / (table.CardSize.Y * table.Host.MainCamera!.PixelsPerUnit);
            Assert.True(tall <= wide * 1.05f, $"the bar's buttons are {tall:0.00} cards high in a tall window, {wide:0.00} in a wide one");

            table.FinishDeal();
            float dealt = table.Cards("c6").Min(c => c.Renderer!.Bounds.Min.Y);
            Assert.True(dealt < 0f, $"the dealt table ends at {dealt}, above the middle of the window");

            table.Lay(FullTable);
            Bounds visible = table.Scene.CameraBounds();
            float lastBottom = table.Top("c6").Renderer!.Bounds.Min.Y;
            Assert.InRange(lastBottom - visible.Min.Y, 0f, table.CardSize.Y);
        }
    }

    private static RectF Bar(Table table) => Ui.Rect(table.Host, "TopBar").ScreenRect;

    [Fact]
    public void AChangeOfHeightAloneLaysTheTableOutAnew()
    {
        using Table table = Table.Start(1280, 800);
        table.FinishDeal();
        GameScene before = table.Scene;
        float pixelsBefore = table.CardSize.Y * 80f;

        table.Host.FixedScreen.Height = 500;
        Assert.True(table.Host.RunUntil(() => table.Scene != before && table.Scene.HasStarted, 10), "a change of height alone kept the old table");

        Assert.True(table.StaysLaidOut(), "the table was laid out again after the new height");
        float pixelsAfter = table.CardSize.Y * 50f;
        Assert.True(pixelsAfter < pixelsBefore, $"the card is {pixelsAfter} px high in the shorter window, {pixelsBefore} px before");
        Assert.True(table.Scene.CameraBounds().Contains(table.Place("c6")));
        Assert.Equal(52, table.AllCards().Distinct().Count());
    }

    private static bool Inside(Bounds inner, Bounds outer)
    {
        return inner.Min.X >= outer.Min.X - Tolerance && inner.Max.X <= outer.Max.X + Tolerance
            && inner.Min.Y >= outer.Min.Y - Tolerance && inner.Max.Y <= outer.Max.Y + Tolerance;
    }

    private static string Describe(Bounds box) =>
        System.FormattableString.Invariant($"({box.Min.X:0.###},{box.Min.Y:0.###})-({box.Max.X:0.###},{box.Max.Y:0.###})");

    // The card art is a whole number of pixels, so a card's drawn height is not exactly 1.4 widths and its two scales differ.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(800, 1280)]
    public void ACardAndAPilePlaceTakePressesExactlyWhereTheyAreDrawn(int width, int height)
    {
        using Table table = Table.Start(width, height);
        table.FinishDeal();
        Vector3 scale = table.Card("AS").prefab!.LocalScale;
        Assert.NotEqual(scale.X, scale.Y);

        var drawn = table.AllCards().Select(c => c.prefab!)
            .Append(table.Host.Scene.Find("Deck")!)
            .Concat(Enumerable.Range(0, 7).Select(i => table.Host.Scene.Find("Slot" + i)!));
        foreach (SceneObject thing in drawn)
        {
            Vector3 size = thing.GetRequiredComponent<SpriteRenderer>().Bounds.Size;
            Vector3 takes = thing.GetRequiredComponent<BoxCollider2D>().Bounds.Size;
            Assert.True(MathF.Abs(takes.X - size.X) < 1e-5f && MathF.Abs(takes.Y - size.Y) < 1e-5f, $"{thing.Name} is drawn {size} but takes presses over {takes}");
        }
    }
}
