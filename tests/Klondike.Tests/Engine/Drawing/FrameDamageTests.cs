using System.Numerics;
using Klondike.Engine.Drawing;
using Xunit;

namespace Klondike.Tests.Engine.Drawing;

/// <summary>The rectangle a window redraws: every pixel that differs between two frames must lie in it.</summary>
public class FrameDamageTests
{
    private static DrawCommand Card(float x, float y, float rotation = 0f) => new()
    {
        Kind = DrawKind.Sprite,
        Center = new Vector2(x, y),
        Size = new Vector2(96f, 134f),
        Rotation = rotation,
        Tint = Color.White,
        Source = new RectF(1f, 1f, 96f, 134f),
        Margin = 1f,
    };

    private static DrawList Frame(params DrawCommand[] commands)
    {
        var list = new DrawList();
        list.Reset(1280, 800);
        foreach (DrawCommand command in commands)
        {
            list.Add(command);
        }

        return list;
    }

    private static void AssertHolds((int X, int Y, int Width, int Height) area, float left, float top, float right, float bottom)
    {
        Assert.True(area.X <= left && area.Y <= top && area.X + area.Width >= right && area.Y + area.Height >= bottom, $"{area} does not hold {left},{top} to {right},{bottom}");
    }

    [Fact]
    public void TheSamePictureNeedsNothingRedrawn()
    {
        DrawCommand felt = Card(640f, 400f) with { Size = new Vector2(1280f, 800f) };
        Assert.Null(FrameDamage.Between(Frame(felt, Card(300f, 300f)), Frame(felt, Card(300f, 300f))));
    }

    [Fact]
    public void AMovedCardIsRedrawnWhereItWasAndWhereItIsAndLittleElse()
    {
        DrawCommand felt = Card(640f, 400f) with { Size = new Vector2(1280f, 800f) };
        DrawList before = Frame(felt, Card(300f, 300f), Card(900f, 300f), Card(500f, 600f));
        DrawList after = Frame(felt, Card(300f, 300f), Card(900f, 300f), Card(560f, 640f));

        var area = FrameDamage.Between(before, after)!.Value;

        AssertHolds(area, 500f - 48f, 600f - 67f, 560f + 48f, 640f + 67f);
        Assert.True(area.Width < 300 && area.Height < 300, $"{area} redraws far more than the card");
    }

    [Fact]
    public void ATiltedCardIsRedrawnOverItsWholeTurnWithItsMargin()
    {
        var area = FrameDamage.Between(Frame(Card(400f, 400f)), Frame(Card(400f, 400f, rotation: 30f)))!.Value;

        // Half the card's diagonal, its margin included, in every direction.
        float reach = new Vector2(49f, 68f).Length();
        AssertHolds(area, 400f - reach, 400f - reach, 400f + reach, 400f + reach);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void ACaptionIsRedrawnBeyondItsBoxWhereverItIsSet(TextAlign align)
    {
        var box = new DrawCommand { Kind = DrawKind.Text, Center = new Vector2(200f, 40f), Size = new Vector2(60f, 30f), Text = "WWMWW", FontSize = 32f, Align = align, Tint = Color.White };
        var area = FrameDamage.Between(Frame(box), Frame(box with { Text = "MMWMM" }))!.Value;

        // Five letters at most 32 px wide each, set from either edge of a 60 px box or from its middle.
        AssertHolds(area, 230f - 5f * 32f, 40f - 20f, 170f + 5f * 32f, 40f + 20f);
    }

    [Fact]
    public void ADrawThatGoesAwayIsRedrawnWhereItWas()
    {
        var area = FrameDamage.Between(Frame(Card(300f, 300f), Card(700f, 500f)), Frame(Card(300f, 300f)))!.Value;
        AssertHolds(area, 700f - 48f, 500f - 67f, 700f + 48f, 500f + 67f);
    }
}
