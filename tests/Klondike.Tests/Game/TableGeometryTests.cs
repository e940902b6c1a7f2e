using System;
using System.Numerics;
using System.Collections.Generic;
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
    [InlineData(400, 800, true)]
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

        var drawn = new List<(string Name, Bounds Box)>
        {
            ("stock place", game.deckContainer.GetRequiredComponent<SpriteRenderer>().Bounds),
        };
        drawn.AddRange(game.stacksContainers.Select((c, i) => ("foundation " + i, c.GetRequiredComponent<SpriteRenderer>().Bounds)));
        drawn.AddRange(game.slotsContainers.Select((c, i) => ("column " + i, c.GetRequiredComponent<SpriteRenderer>().Bounds)));
        drawn.AddRange(table.PiledCards().Select(c => (c.ToString(), c.Renderer!.Bounds)));
        foreach ((string name, Bounds box) in drawn)
        {
            Assert.True(Inside(box, visible), $"{name} {Describe(box)} leaves the {width}x{height} window {Describe(visible)}");
        }

        // The top row stays under the bar; the last card of the tallest column clears the bottom edge.
        float rowTop = game.deckContainer.GetRequiredComponent<SpriteRenderer>().Bounds.Max.Y;
        Assert.True(rowTop <= visible.Max.Y - GameScene.TopMargin + Tolerance, $"the top row reaches {rowTop}, into the bar");
        Assert.Equal(19, game.slots[6].Count);
        float lastBottom = game.slots[6][^1].Renderer!.Bounds.Min.Y;
        Assert.True(lastBottom >= visible.Min.Y, $"the tallest column ends at {lastBottom}, below the window's {visible.Min.Y}");

        // Columns stand apart, and the table is centred across the window.
        Bounds[] columns = game.slotsContainers.Select(c => c.GetRequiredComponent<SpriteRenderer>().Bounds).ToArray();
        for (int i = 1; i < columns.Length; i++)
        {
            Assert.True(columns[i].Min.X - columns[i - 1].Max.X >= game.space.X - Tolerance, $"columns {i - 1} and {i} are closer than the gap");
        }

        Assert.Equal(visible.Center.X, (columns[0].Min.X + columns[^1].Max.X) / 2f, 3);

        // Where the cap does not bind, the card keeps the size of its rule; where it binds, the card is smaller.
        float rule = game.IsLandscape ? (visible.Size.X - 8f * 0.2f) / 12f : 10f / 10.01f / 1.4f;
        if (capped)
        {
            Assert.True(game.cardWidth < rule - Tolerance, $"card {game.cardWidth} wide, the rule gives {rule}");
            bool widthTight = columns[0].Min.X - visible.Min.X < game.space.X + Tolerance;
            bool heightTight = lastBottom - visible.Min.Y < game.space.Y + Tolerance;
            Assert.True(widthTight || heightTight, "the card is smaller than the table needs");
        }
        else
        {
            Assert.Equal(rule, game.cardWidth, 4);
        }

        Assert.Equal(game.cardWidth * 1.4f, game.cardHeight, 4);
    }

    [Theory]
    [InlineData(1080, 1920, 0.7136f, 0.999f, 0.04f, 5.235f, -2.2607f, 3.3505f, 1.7521f)]
    [InlineData(1920, 1080, 1.3481f, 1.8874f, 0.2f, 10.637f, -4.6443f, 2.9063f, -0.1135f)]
    public void TheWorkedExamplesHold(int width, int height, float cardWidth, float cardHeight, float gap, float span, float column0X, float topRowY, float columnsY)
    {
        using Table table = Table.Start(width, height);
        GameScene game = table.Scene;

        Assert.Equal(cardWidth, game.cardWidth, Rounding);
        Assert.Equal(cardHeight, game.cardHeight, Rounding);
        Assert.Equal(gap, game.space.X, 5);
        Assert.Equal(span, 7f * game.cardWidth + 6f * game.space.X, Rounding * 10f);
        Assert.Equal(column0X, game.slotsContainers[0].Position.X, Rounding);
        Assert.Equal(topRowY, game.deckContainer.Position.Y, Rounding);
        Assert.All(game.stacksContainers, s => Assert.Equal(topRowY, s.Position.Y, Rounding));
        Assert.All(game.slotsContainers, s => Assert.Equal(columnsY, s.Position.Y, Rounding));
    }

    [Fact]
    public void AChangeOfHeightAloneLaysTheTableOutAnew()
    {
        using Table table = Table.Start(1280, 800);
        table.FinishDeal();
        GameScene before = table.Scene;
        float pixelsBefore = before.cardHeight * 80f;

        table.Host.FixedScreen.Height = 500;
        Assert.True(table.Host.RunUntil(() => table.Scene != before && table.Scene.allCards.Count == 52, 10), "a change of height alone kept the old table");

        GameScene after = table.Scene;
        Assert.Equal(500f, after.screenLaunchHeight);
        float pixelsAfter = after.cardHeight * 50f;
        Assert.True(pixelsAfter < pixelsBefore, $"the card is {pixelsAfter} px high in the shorter window, {pixelsBefore} px before");
        Assert.True(after.CameraBounds().Contains(after.slotsContainers[6].Position));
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
        GameScene game = table.Scene;
        Assert.NotEqual(game.cardScale.X, game.cardScale.Y);

        var drawn = game.allCards.Select(c => (c.prefab!, c.Renderer!.Bounds.Size))
            .Append((game.deckContainer, game.deckContainer.GetRequiredComponent<SpriteRenderer>().Bounds.Size))
            .Concat(game.slotsContainers.Select(s => (s, s.GetRequiredComponent<SpriteRenderer>().Bounds.Size)));
        foreach ((SceneObject thing, Vector3 size) in drawn)
        {
            Vector3 takes = thing.GetRequiredComponent<BoxCollider2D>().Bounds.Size;
            Assert.True(MathF.Abs(takes.X - size.X) < 1e-5f && MathF.Abs(takes.Y - size.Y) < 1e-5f, $"{thing.Name} is drawn {size} but takes presses over {takes}");
        }
    }
}
