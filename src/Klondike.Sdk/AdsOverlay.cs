using System;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;

namespace Klondike.Sdk;

/// <summary>Draws the shown banner and interstitial over everything and takes their presses.</summary>
internal sealed class AdsOverlay : IDrawLayer
{
    // Above every canvas, whose orders grow with their layer.
    internal const int RaycastOrderAbove = int.MaxValue - 16;

    private readonly AdsSdk sdk;
    private readonly Area bannerArea;
    private readonly Area interstitialArea;
    private readonly Area closeButton;

    public AdsOverlay(AdsSdk sdk)
    {
        this.sdk = sdk;
        bannerArea = new Area(sdk.GameObject, isControl: false, RaycastOrderAbove, p => BannerRect().Contains(p.X, p.Y) && ShownBanner() != null, () => ShownBanner()?.Press());
        interstitialArea = new Area(sdk.GameObject, isControl: false, RaycastOrderAbove + 1, _ => ShownInterstitial() != null, () => { });
        closeButton = new Area(sdk.GameObject, isControl: true, RaycastOrderAbove + 2, p => ShownInterstitial() != null && CloseRect().Contains(p.X, p.Y), () => ShownInterstitial()?.Close());
        sdk.Host.AddDrawLayer(this);
        sdk.Host.EventSystem.Register(bannerArea);
        sdk.Host.EventSystem.Register(interstitialArea);
        sdk.Host.EventSystem.Register(closeButton);
    }

    public int LayerOrder => 200;

    /// <summary>The banner strip in screen pixels, origin bottom-left.</summary>
    public RectF BannerRect()
    {
        GameHost host = sdk.Host;
        float height = Math.Clamp(MathF.Round(host.ScreenHeight * 0.075f), 40f, 96f);
        return new RectF(0f, 0f, host.ScreenWidth, height);
    }

    public void Detach()
    {
        sdk.Host.RemoveDrawLayer(this);
        sdk.Host.EventSystem.Unregister(bannerArea);
        sdk.Host.EventSystem.Unregister(interstitialArea);
        sdk.Host.EventSystem.Unregister(closeButton);
    }

    public void AppendDraws(DrawList list)
    {
        GameHost host = sdk.Host;
        BannerView? banner = ShownBanner();
        if (banner != null)
        {
            RectF strip = BannerRect();
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Rect,
                Center = new Vector2(strip.Width * 0.5f, host.ScreenHeight - strip.Height * 0.5f),
                Size = new Vector2(strip.Width, strip.Height),
                Tint = new Color(18, 22, 30, 235),
            });
            Texture creative = banner.Creative!;
            float height = strip.Height - 8f;
            float width = Math.Min(strip.Width - 8f, height * creative.Width / creative.Height);
            list.Add(Picture(creative, new Vector2(strip.Width * 0.5f, host.ScreenHeight - strip.Height * 0.5f), new Vector2(width, width * creative.Height / creative.Width)));
        }

        InterstitialAd? interstitial = ShownInterstitial();
        if (interstitial != null)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Rect,
                Center = new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.5f),
                Size = new Vector2(host.ScreenWidth, host.ScreenHeight),
                Tint = new Color(0, 0, 0, 200),
            });
            RectF picture = CreativeRect();
            list.Add(Picture(interstitial.Creative!, new Vector2(picture.X + picture.Width * 0.5f, host.ScreenHeight - (picture.Y + picture.Height * 0.5f)), new Vector2(picture.Width, picture.Height)));
            RectF close = CloseRect();
            var centre = new Vector2(close.X + close.Width * 0.5f, host.ScreenHeight - (close.Y + close.Height * 0.5f));
            list.Add(new DrawCommand { Kind = DrawKind.Rect, Center = centre, Size = new Vector2(close.Width, close.Height), CornerRadius = close.Width * 0.5f, Tint = new Color(250, 250, 250, 240) });
            list.Add(new DrawCommand { Kind = DrawKind.Text, Center = centre, Size = new Vector2(close.Width, close.Height), Text = "X", FontSize = close.Height * 0.55f, Align = TextAlign.Center, Tint = new Color(30, 30, 30) });
        }
    }

    private static DrawCommand Picture(Texture texture, Vector2 center, Vector2 size) => new()
    {
        Kind = DrawKind.Sprite,
        Center = center,
        Size = size,
        Tint = Color.White,
        Texture = texture,
        Source = new RectF(0, 0, texture.Width, texture.Height),
    };

    private RectF CreativeRect()
    {
        GameHost host = sdk.Host;
        Texture creative = ShownInterstitial()!.Creative!;
        float scale = Math.Min(host.ScreenWidth * 0.86f / creative.Width, host.ScreenHeight * 0.86f / creative.Height);
        float width = creative.Width * scale;
        float height = creative.Height * scale;
        return new RectF((host.ScreenWidth - width) * 0.5f, (host.ScreenHeight - height) * 0.5f, width, height);
    }

    internal RectF CloseRect()
    {
        RectF picture = CreativeRect();
        float size = Math.Max(36f, sdk.Host.ScreenHeight * 0.06f);
        return new RectF(picture.Right - size * 0.6f, picture.Bottom - size * 0.6f, size, size);
    }

    private BannerView? ShownBanner()
    {
        foreach (BannerView banner in sdk.Banners)
        {
            if (banner.IsShowing)
            {
                return banner;
            }
        }

        return null;
    }

    private InterstitialAd? ShownInterstitial()
    {
        foreach (InterstitialAd interstitial in sdk.Interstitials)
        {
            if (interstitial.IsShowing)
            {
                return interstitial;
            }
        }

        return null;
    }

    private sealed class Area : IRaycastTarget
    {
        private readonly Func<Vector2, bool> hit;
        private readonly Action click;

        public Area(SceneObject owner, bool isControl, int order, Func<Vector2, bool> hit, Action click)
        {
            GameObject = owner;
            IsControl = isControl;
            RaycastOrder = order;
            this.hit = hit;
            this.click = click;
        }

        public SceneObject GameObject { get; }

        public bool IsControl { get; }

        public int RaycastOrder { get; }

        public bool HitTest(Vector2 screenPoint) => hit(screenPoint);

        public void Click() => click();
    }
}
