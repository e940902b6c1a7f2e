using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Ads;
using Klondike.Config;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;
using Klondike.Engine.Net;
using Klondike.Engine.Raster;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;

namespace Klondike.Promo;

/// <summary>
/// A panel that advertises another app of ours: it loads the feed, the picture and the icon,
/// slides up from the bottom, reports a click and opens the store page. Any failure removes it
/// unseen.
/// </summary>
public sealed class CrossPromo : Component
{
    public const string OBJECT_NAME = "CrossPromo";

    /// <summary>Each downloaded picture may be at most this large.</summary>
    public const int MAX_PICTURE_BYTES = 4 * 1024 * 1024;

    /// <summary>Widest or tallest picture decoded: the panel shows it at most about 1280x640, even on a 4K screen.</summary>
    public const int MAX_PICTURE_SIDE = 2048;

    /// <summary>Widest or tallest icon decoded: it is drawn at a few hundred pixels at most.</summary>
    public const int MAX_ICON_SIDE = 512;

    /// <summary>Store links may use only these schemes.</summary>
    public static readonly IReadOnlyCollection<string> StoreSchemes = new[] { "http", "https", "market" };

    /// <summary>The ads manager that opened the panel; a panel shown alone has none.</summary>
    internal ADSManager? ads;

    internal SceneObject content = null!;

    /// <summary>The dim over the table, shown from the moment the body starts to rise until it slides away; none in a bare template.</summary>
    internal SceneObject? dim;
    internal Sprite? iosStoreSprite;
    internal Sprite? androidStoreSprite;
    internal Sprite? windowsStoreSprite;
    internal Sprite? osxStoreSprite;
    internal float version = 1f;
    internal string server = string.Empty;
    internal UIImage? promoIcon;
    internal UIImage? promoImage;
    internal UIImage? promoDownload;
    internal UIText? titleLabel;
    internal UIText? descriptionLabel;
    internal string? clickURL;
    internal string? statsURL;
    internal bool closing;

    private PromoFeed loaded = new();
    private Sprite? pictureSprite;
    private Sprite? iconSprite;

    /// <summary>How far the body lies below its resting place, in canvas units.</summary>
    internal float Offset { get; private set; }

    /// <summary>True once the body has risen into view.</summary>
    public bool IsShown { get; private set; }

    /// <summary>True from the moment the body starts to rise until the panel is gone: it covers part of the table.</summary>
    public bool InView { get; private set; }

    /// <summary>One screen height in canvas units: an offset this large puts the body out of sight.</summary>
    private float ScreenHeightUnits => content.GetRequiredComponent<RectTransform>().Canvas?.Size.Y ?? Host.ScreenHeight;

    public void Show(string? pid) => StartTask(LoadXML(pid));

    public void Close() => StartTask(MoveDownThenDestroy(content.GetRequiredComponent<RectTransform>(), 0.25f));

    /// <summary>The badge is drawn in its own colours, not tinted with the button's.</summary>
    private static readonly Color untinted = Color.White;

    public void Download() => StartTask(SendStatsThenOpen());

    public void UseStoreButton()
    {
        if (promoDownload != null)
        {
            promoDownload.Sprite = androidStoreSprite;
            promoDownload.Color = untinted;
        }
    }

    /// <summary>
    /// A fixed answer, sent as the feed's os parameter and in step with the sprite that
    /// UseStoreButton picks.
    /// </summary>
    public string GetOS() => "android";

    /// <summary>The installation's anonymous identifier, made once and kept in the store.</summary>
    public string GetUID()
    {
        // Only a GUID as the game makes them is sent on; anything else in the store is made anew.
        string uid = Host.Preferences.GetString(Config.PrefKeys.UID, string.Empty);
        if (Guid.TryParseExact(uid, "D", out _))
        {
            return uid;
        }

        // The "D" form holds only hex digits and hyphens, so escaping leaves it unchanged and the
        // stored text passes the check above next time. Preferences keeps it in memory until the
        // next Save.
        uid = Uri.EscapeDataString(Guid.NewGuid().ToString("D"));
        Host.Preferences.SetString(Config.PrefKeys.UID, uid);
        return uid;
    }

    protected override void Start()
    {
        GameObject.Name = OBJECT_NAME;
        promoIcon = content.FindChild("PromoIcon")?.GetComponent<UIImage>();
        promoImage = content.FindChild("PromoImage")?.GetComponent<UIImage>();
        promoDownload = content.FindChild("PromoDownload")?.GetComponent<UIImage>();
        titleLabel = content.FindChild("PromoTitle")?.GetComponent<UIText>();
        descriptionLabel = content.FindChild("PromoDescription")?.GetComponent<UIText>();
        SetOffset(content.GetRequiredComponent<RectTransform>(), ScreenHeightUnits);
        dim?.SetActive(false);
    }

    protected override void Update()
    {
        // An interstitial over the panel takes the key first.
        if (Host.Input.GetKeyDown(Key.Escape) && !closing && ads?.InterstitialShowing != true)
        {
            // Set before the task starts, so pressing Escape again during the slide does not start
            // a second one.
            closing = true;
            StartTask(MoveDownThenDestroy(content.GetRequiredComponent<RectTransform>(), 0.3f));
        }
    }

    internal string FeedUrl(string? pid)
    {
        // A null pid falls back to this app's own package id. Numbers use the invariant culture,
        // so version 1.5 is sent as "1.5" even where the system writes a decimal comma.
        return server
            + "?pid=" + (pid ?? Config.Settings.PACKAGE_ID)
            + "&ver=" + version.ToString(CultureInfo.InvariantCulture)
            + "&os=" + GetOS()
            + "&uid=" + GetUID()
            + "&lng=" + SystemLanguage.Name(CultureInfo.CurrentUICulture)
            + "&sw=" + Host.ScreenWidth.ToString(CultureInfo.InvariantCulture)
            + "&sh=" + Host.ScreenHeight.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait?> LoadXML(string? pid)
    {
        string url = FeedUrl(pid);
        Host.Log.Line("PROMO URL: " + url);
        loaded = new PromoFeed();
        pictureSprite = null;
        iconSprite = null;
        HttpRequest feedRequest = Host.Http.Get(url, PromoFeed.MAX_FEED_BYTES);
        yield return feedRequest.Done;

        if (feedRequest.Error != null)
        {
            Host.Log.Line("PROMO connection exception: " + feedRequest.Error);
        }
        else
        {
            loaded = PromoFeed.Parse(feedRequest.Text, Host.Log);
            clickURL = loaded.clickURL;
            statsURL = loaded.statsURL;
            if (loaded.imageURL != null && loaded.clickURL != null && loaded.iconURL != null)
            {
                HttpRequest picture = Host.Http.GetPicture(loaded.imageURL, MAX_PICTURE_BYTES, MAX_PICTURE_SIDE);
                yield return picture.Done;
                pictureSprite = promoImage != null ? ToSprite(picture, "PromoPicture") : null;
                if (pictureSprite != null)
                {
                    promoImage!.Sprite = pictureSprite;
                }

                HttpRequest icon = Host.Http.GetPicture(loaded.iconURL, MAX_PICTURE_BYTES, MAX_ICON_SIDE);
                yield return icon.Done;
                iconSprite = promoIcon != null ? ToSprite(icon, "PromoIcon") : null;
                if (iconSprite != null)
                {
                    promoIcon!.Sprite = iconSprite;
                }
            }
        }

        if (loaded.title == null || loaded.description == null || clickURL == null || statsURL == null || pictureSprite == null || iconSprite == null)
        {
            Host.Log.Line("PROMO: error");
            Host.Scene.Destroy(GameObject);
            yield break;
        }

        if (titleLabel != null)
        {
            titleLabel.Text = loaded.title;
        }

        if (descriptionLabel != null)
        {
            descriptionLabel.Text = loaded.description;
        }

        if (PromoFeed.IsOn(loaded.storeButton))
        {
            UseStoreButton();
        }

        // The picture breathes inside its frame, so it never grows past the panel; the button grows a little.
        if (PromoFeed.IsOn(loaded.animateImage) && promoImage != null)
        {
            UIImage image = promoImage;
            StartTask(Blink(image.Zoom, z => image.Zoom = z, 1.1f, 10f, sleep: true));
        }

        if (PromoFeed.IsOn(loaded.animateButton) && promoDownload != null)
        {
            SceneObject button = promoDownload.GameObject;
            StartTask(Blink(button.LocalScale.X, s => button.LocalScale = new Vector3(s, s, 1f), 1.02f, 0.6f, sleep: false));
        }

        yield return Wait.For(StartTask(MoveUp(content.GetRequiredComponent<RectTransform>(), 0.35f)));
        IsShown = true;
    }

    private static Sprite? ToSprite(HttpRequest request, string name)
    {
        if (request.Error != null)
        {
            return null;
        }

        Bitmap? bitmap = request.Picture;
        return bitmap == null ? null : new Sprite(name, new Texture(bitmap), new RectF(0, 0, bitmap.Width, bitmap.Height), 100f);
    }

    private IEnumerator<Wait?> MoveUp(RectTransform rect, float duration)
    {
        yield return Wait.EndOfFrame;
        InView = true;
        dim?.SetActive(true);
        float height = ScreenHeightUnits;
        float startTime = Host.Time;
        float offset = height;
        while (offset != -4f)
        {
            offset = Tween(height, -4f, startTime, duration);
            SetOffset(rect, offset);
            yield return Wait.EndOfFrame;
        }

        startTime = Host.Time;
        while (offset != 0f)
        {
            offset = Tween(-4f, 0f, startTime, 0.05f);
            SetOffset(rect, offset);
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator<Wait?> MoveDownThenDestroy(RectTransform rect, float duration)
    {
        // The table is the player's again as soon as the panel starts to go.
        dim?.SetActive(false);
        float height = ScreenHeightUnits;
        float startTime = Host.Time;
        float offset = 0f;
        while (offset != height)
        {
            offset = Tween(0f, height, startTime, duration);
            SetOffset(rect, offset);
            yield return Wait.EndOfFrame;
        }

        Host.Scene.Destroy(GameObject);
    }

    /// <summary>Moves a value from where it is to the end and back for ever, resting between when asked.</summary>
    private IEnumerator<Wait?> Blink(float start, Action<float> apply, float endValue, float duration, bool sleep)
    {
        float from = start;
        float to = endValue;
        float startTime = Host.Time;
        while (true)
        {
            float s = Tween(from, to, startTime, duration);
            apply(s);
            if (s == to)
            {
                if (sleep)
                {
                    yield return Wait.Seconds(10f);
                }

                (from, to) = (s, from);
                startTime = Host.Time;
            }

            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator<Wait?> SendStatsThenOpen()
    {
        // The click is reported before the store opens, and the task waits for the answer. A
        // failed report is only logged, so it does not keep the player from the store.
        HttpRequest report = Host.Http.Get(statsURL ?? string.Empty, PromoFeed.MAX_FEED_BYTES);
        yield return report.Done;
        if (report.Error != null)
        {
            Host.Log.Line("PROMO: click stats error");
        }

        StoreLinks.OpenIfAllowed(Host, clickURL, StoreSchemes);
        // Starts whether or not the link was opened, so a refused link also ends with the panel
        // sliding away.
        StartTask(MoveDownThenDestroy(GameObject.GetRequiredComponent<RectTransform>(), 0.3f));
    }

    private float Tween(float from, float to, float startTime, float duration)
    {
        // Progress is clamped to 0..1, so a late frame does not overshoot, and a duration of zero
        // or less jumps straight to the end. Going from 0 to 800 in 0.25 seconds, 0.1 seconds
        // after the start gives f = 0.4 and a result of 320.
        float f = duration <= 0f ? 1f : Math.Clamp((Host.Time - startTime) / duration, 0f, 1f);
        return from + (to - from) * f;
    }

    private void SetOffset(RectTransform rect, float offset)
    {
        // Offset follows the body only; moving any other rectangle leaves it unchanged.
        if (rect == content.GetComponent<RectTransform>())
        {
            Offset = offset;
        }

        // Both edges get the same y, so the rectangle moves without being stretched during the
        // slide. The sign flips because offset counts downwards: 800 below rest becomes y = -800.
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, -offset);
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, -offset);
    }
}
