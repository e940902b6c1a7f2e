using System.Collections.Generic;
using System.Linq;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.UI;
using Klondike.Game.Art;
using Klondike.Promo;
using Xunit;

namespace Klondike.Tests.Promo;

/// <summary>The promotion panel as a player sees it once it has risen: over a dimmed table, its picture inside it, its badge in its own colours.</summary>
public class PromoPanelLooksTests : IClassFixture<PromoServerFixture>
{
    private readonly PromoServerFixture real;

    public PromoPanelLooksTests(PromoServerFixture real)
    {
        this.real = real;
    }

    [Fact]
    public void TheRisenPanelDimsTheWholeTableAndKeepsItsPressesFromIt()
    {
        using var table = new PromoTable(real.Address);
        table.Settle();
        HeadlessHost host = table.Host;
        Assert.True(table.Panel!.IsShown);

        List<DrawCommand> drawn = host.BuildDrawList().Commands.ToList();
        Texture cards = host.Resources.LoadAll(CardArt.CARDS_PATH)[0].Texture;
        int lastCard = drawn.FindLastIndex(c => c.Texture == cards);
        int body = drawn.FindIndex(c => c.Kind == DrawKind.Rect && c.Tint == new Color(250, 248, 242));
        int dim = drawn.FindIndex(c => c.Kind == DrawKind.Rect && c.Tint.A >= 100 && c.Tint.R < 40 && c.Size.X >= host.ScreenWidth && c.Size.Y >= host.ScreenHeight);
        Assert.True(dim > lastCard && dim < body, $"no dim over the whole window between the cards ({lastCard}) and the panel ({body}): {dim}");

        // A press beside the panel reaches no card. (The panel's picture breathes for ever, so the deal's end is waited for alone.)
        Assert.True(host.RunUntil(() => !table.Table.Scene.DealRunning, 3000));
        string before = table.Table.Position();
        host.PressAt(table.Table.Place("c0"));
        host.ReleasePointer();
        host.Step(10);
        Assert.Null(table.Table.Held);
        Assert.Equal(before, table.Table.Position());
    }

    [Fact]
    public void ThePictureBreathesInsideItsFrameAndTheBadgeShowsItsOwnColours()
    {
        using var table = new PromoTable(real.Address);
        table.Settle();
        HeadlessHost host = table.Host;
        CrossPromo panel = table.Panel!;
        RectF frame = panel.promoImage!.GameObject.GetRequiredComponent<RectTransform>().ScreenRect;
        RectF content = panel.content.GetRequiredComponent<RectTransform>().ScreenRect;
        Texture picture = panel.promoImage.Sprite!.Texture;

        // Over a whole breath, out and back, the picture never leaves its place in the panel.
        for (int i = 0; i < 45; i++)
        {
            host.Advance(1f);
            DrawCommand drawnPicture = host.BuildDrawList().Commands.Single(c => c.Texture == picture);
            Assert.InRange(drawnPicture.Size.X, 0f, frame.Width + 0.5f);
            Assert.InRange(drawnPicture.Size.Y, 0f, frame.Height + 0.5f);
            Assert.InRange(drawnPicture.Center.X - drawnPicture.Size.X * 0.5f, content.X, content.Right);
        }

        // The store badge is drawn as painted, not tinted with the button's green.
        Texture badge = panel.androidStoreSprite!.Texture;
        Assert.Equal(Color.White, host.BuildDrawList().Commands.Single(c => c.Texture == badge).Tint);
    }
}
