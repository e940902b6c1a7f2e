using System.Numerics;
using Klondike.Config;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Klondike.Screens;

namespace Klondike.Promo;

/// <summary>
/// The promotion panel's template: its own canvas over the screens, and a body that rests in the
/// lower part of the window with the picture, icon, title, description, download and close buttons.
/// </summary>
public static class PromoPanel
{
    /// <summary>Over the screens, under the ads overlays.</summary>
    public const int LAYER = 150;

    private static readonly Color body = new(250, 248, 242);
    private static readonly Color ink = new(40, 44, 52);
    private static readonly Color download = new(44, 122, 82);

    /// <summary>The template of a panel that asks the options' promotion server for its feed.</summary>
    public static Template Create(GameOptions options)
    {
        return new Template("CrossPromoPanel", scene => Build(scene, options.PromoFeedEndpoint));
    }

    private static SceneObject Build(Scene scene, string feedEndpoint)
    {
        SceneObject root = scene.Create("CrossPromoPanel");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().LayerOrder = LAYER;
        CrossPromo promo = root.AddComponent<CrossPromo>();
        promo.server = feedEndpoint;

        // Under the body, over the whole table: dimmed while the panel is up, and no press reaches a card.
        SceneObject dim = UIParts.Fill(scene, "PromoDim", root);
        UIParts.Paint(dim, Theme.Backdrop, catchesPresses: true);
        promo.dim = dim;

        float width = System.Math.Min(980f, scene.Host.ScreenWidth * 1080f / System.Math.Max(1, scene.Host.ScreenHeight) - 48f);
        // A narrow window stacks the download button under the texts; a wide one puts it beside them.
        PanelLayout at = width < 820f ? PanelLayout.Narrow : PanelLayout.Wide;

        // The body's height comes from its anchors, so the slide moves both of its corners alike.
        SceneObject content = UIParts.Node(scene, "Content", root, new Vector2(0.5f, 0.1f), new Vector2(0.5f, at.Top), new Vector2(-width * 0.5f, 0f), new Vector2(width * 0.5f, 0f));
        UIParts.Paint(content, body, 28f, catchesPresses: true);
        promo.content = content;

        SceneObject picture = UIParts.Node(scene, "PromoImage", content, new Vector2(0f, at.PictureBottom), new Vector2(1f, 1f), new Vector2(24f, 0f), new Vector2(-24f, -24f));
        UIImage pictureImage = UIParts.Paint(picture, Color.White, 18f);
        pictureImage.Crop = true;

        SceneObject icon = UIParts.Node(scene, "PromoIcon", content, new Vector2(0f, at.TextBottom), new Vector2(0f, at.PictureBottom), new Vector2(24f, 16f), new Vector2(144f, -16f));
        UIParts.Paint(icon, Color.White, 22f).Crop = true;

        float split = at.TextBottom + (at.PictureBottom - at.TextBottom) * 0.63f;
        SceneObject title = UIParts.Node(scene, "PromoTitle", content, new Vector2(0f, split), new Vector2(1f, at.PictureBottom), new Vector2(164f, 0f), new Vector2(-at.TextRight, -8f));
        UIParts.Write(title, string.Empty, 36f, ink, TextAlign.Left);

        SceneObject description = UIParts.Node(scene, "PromoDescription", content, new Vector2(0f, at.TextBottom), new Vector2(1f, split), new Vector2(164f, 12f), new Vector2(-at.TextRight, 0f));
        UIParts.Write(description, string.Empty, 26f, ink, TextAlign.Left);

        SceneObject downloadButton = UIParts.Node(scene, "PromoDownload", content, at.ButtonMin, at.ButtonMax, at.ButtonOffsetMin, at.ButtonOffsetMax);
        UIParts.Paint(downloadButton, download, 16f);
        UIParts.Press(downloadButton, _ => promo.Download(), 0);
        SceneObject caption = UIParts.Fill(scene, "Caption", downloadButton);
        UIParts.Write(caption, "GET IT", 32f, Color.White);

        SceneObject close = UIParts.Node(scene, "PromoClose", content, Vector2.One, Vector2.One, new Vector2(-60f, -60f), new Vector2(-4f, -4f));
        UIParts.Paint(close, new Color(60, 64, 72, 220), 28f);
        UIParts.Press(close, _ => promo.Close(), 0);
        UIParts.Write(UIParts.Fill(scene, "Cross", close), "X", 30f, Color.White);

        promo.androidStoreSprite = StoreBadge.Make();
        return root;
    }

    /// <summary>Where the parts of the body go, as shares of its height and offsets in canvas units.</summary>
    private sealed record PanelLayout(float Top, float PictureBottom, float TextBottom, float TextRight, Vector2 ButtonMin, Vector2 ButtonMax, Vector2 ButtonOffsetMin, Vector2 ButtonOffsetMax)
    {
        public static readonly PanelLayout Wide = new(0.62f, 0.38f, 0f, 300f, new Vector2(1f, 0f), new Vector2(1f, 0.38f), new Vector2(-276f, 28f), new Vector2(-24f, -28f));

        public static readonly PanelLayout Narrow = new(0.7f, 0.5f, 0.2f, 24f, Vector2.Zero, new Vector2(1f, 0.2f), new Vector2(24f, 24f), new Vector2(-24f, -8f));
    }
}
