using System;
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Room a wide window leaves above the top row for the bar with the clock and buttons.</summary>
    internal const float TopMargin = 1.15f;

    /// <summary>How much longer than a wide window's a tall window's steps down a column may be.</summary>
    internal const float MaxStepGrowth = 1.5f;

    /// <summary>The step between face-up cards in a column, world units.</summary>
    internal const float OpenedStep = 0.22f;

    /// <summary>The step below a face-down card in a column, world units.</summary>
    internal const float ClosedStep = 0.15f;

    /// <summary>How far below the top the columns' centres lie, in card heights.</summary>
    internal const float ColumnsBelowTop = 2.1f;

    /// <summary>The longest column there can be: six face-down cards, then a king down to the ace.</summary>
    internal const float TallestColumnSteps = 6 * ClosedStep + 12 * OpenedStep;

    /// <summary>The largest card any window gets: the tallest column then just fits the 10 units the camera shows.</summary>
    internal static float MaxCardHeight => TallestFit(10f, 0.1f, TopMargin);

    /// <summary>The steps down a column in world units, face up and face down, for this table's window.</summary>
    internal float columnOpenedStep = OpenedStep;
    internal float columnClosedStep = ClosedStep;

    /// <summary>The banner's room the table was laid out above, in screen pixels.</summary>
    internal float launchBannerRoom;

    /// <summary>Screen pixels the ad banner takes along the bottom edge once it has loaded; 0 without one.</summary>
    internal float BannerRoom() => services.Ads?.BannerRoom ?? 0f;

    /// <summary>The box of the world the camera shows.</summary>
    internal Bounds CameraBounds()
    {
        Camera camera = Host.MainCamera!;
        float height = 2f * camera.OrthographicSize;
        float aspect = (float)Host.ScreenWidth / Host.ScreenHeight;
        return new Bounds(camera.GameObject.Position, new Vector3(height * aspect, height, 0f));
    }

    /// <summary>True when the screen takes the wide rule; a square screen does too.</summary>
    internal bool IsLandscape => Host.ScreenWidth >= Host.ScreenHeight;

    /// <summary>
    /// The bar's room above the top row, in world units: a wide window's share of the height, and in a
    /// tall one that of a square window of its width, as the bar is drawn no larger than there.
    /// </summary>
    internal static float BarRoom(Vector2 visible) => TopMargin * MathF.Min(1f, visible.X / visible.Y);

    /// <summary>
    /// The gaps and the card size for a visible area: a wide window's card is a twelfth of the width
    /// with the gaps, a tall one's as wide as seven columns and their gaps allow; never so large that
    /// seven columns leave the width or the tallest column runs off the bottom.
    /// </summary>
    internal static (Vector2 Space, float CardWidth, float CardHeight) CardSize(Vector2 visible, bool landscape, float bannerRoom = 0f)
    {
        Vector2 gaps = landscape ? new Vector2(0.2f, 0.1f) : new Vector2(0.04f, 0.1f);

        // Seven columns with a gap between and beside them; the tallest column with a gap below it,
        // above the ad banner when one takes the bottom of the window.
        float widest = (visible.X - 8f * gaps.X) / 7f;
        float width = landscape ? (visible.X - 8f * gaps.X) / 12f : widest;
        float height = width * 1.4f;
        float cap = MathF.Min(widest * 1.4f, TallestFit(visible.Y - bannerRoom, gaps.Y, BarRoom(visible)));
        if (height > cap)
        {
            height = cap;
            width = height / 1.4f;
        }

        return (gaps, width, height);
    }

    /// <summary>
    /// The steps down a column, face up and face down: a wide window's, and in a tall one, whose narrow
    /// cards would leave the lower part of the window bare, longer ones, as far as the tallest column
    /// still fits, up to <see cref="MaxStepGrowth"/> times as long.
    /// </summary>
    internal static (float Opened, float Closed) ColumnSteps(Vector2 visible, bool landscape, float cardHeight, float bannerRoom = 0f)
    {
        const float GapY = 0.1f;
        if (landscape)
        {
            return (OpenedStep, ClosedStep);
        }

        float room = visible.Y - bannerRoom - BarRoom(visible) - GapY - (ColumnsBelowTop - 0.5f + 1f) * cardHeight - GapY;
        float growth = Math.Clamp(room / TallestColumnSteps, 1f, MaxStepGrowth);
        return (OpenedStep * growth, ClosedStep * growth);
    }

    // From the top of the visible area: the bar's room and a gap under it, the top row and the gap under
    // it (the columns' top edge lies half a card above their centres), the steps of the column, its
    // last card, a gap.
    private static float TallestFit(float visibleHeight, float gapY, float barRoom) =>
        (visibleHeight - barRoom - gapY - TallestColumnSteps - gapY) / (ColumnsBelowTop - 0.5f + 1f);

    /// <summary>Derives the card size from the screen and puts the pile places, shadow and hint markers in place.</summary>
    internal void SetupField()
    {
        Bounds b = CameraBounds();
        Log.Line("Camera Bounds: " + Bounds.Format(b.Size));

        launchBannerRoom = BannerRoom();
        float bannerWorld = launchBannerRoom / Host.ScreenHeight * b.Size.Y;
        var visible = new Vector2(b.Size.X, b.Size.Y);
        (space, cardWidth, cardHeight) = CardSize(visible, IsLandscape, bannerWorld);
        (columnOpenedStep, columnClosedStep) = ColumnSteps(visible, IsLandscape, cardHeight, bannerWorld);
        Log.Line("Card: " + cardWidth.ToString(CultureInfo.InvariantCulture) + " " + cardHeight.ToString(CultureInfo.InvariantCulture));

        SpriteRenderer deckRenderer = deckContainer.GetRequiredComponent<SpriteRenderer>();
        Vector3 s = deckRenderer.Bounds.Size;
        Log.Line("Current cart size: " + Bounds.Format(s));

        cardScale = new Vector3(cardWidth / s.X, cardHeight / s.Y, deckContainer.LocalScale.Z);

        // The top row lies a gap under the bar, never against it.
        float top = b.Max.Y - BarRoom(visible) - space.Y;
        float g = cardWidth + space.X;
        float topRowY = top - 0.5f * cardHeight;
        Place(deckContainer, 0, topRowY, g);
        for (int i = 0; i < stacksContainers.Length; i++)
        {
            Place(stacksContainers[i], i + 3, topRowY, g);
        }

        for (int i = 0; i < slotsContainers.Length; i++)
        {
            Place(slotsContainers[i], i, top - ColumnsBelowTop * cardHeight, g);
        }

        shadow.LocalScale = cardScale;
        shadow.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(cardWidth / cardScale.X, cardHeight / cardScale.Y);

        // Where the waste fans out: w is the stock place's collider width in its own units, as the turn-over always measured it.
        float w = deckContainer.GetRequiredComponent<BoxCollider2D>().Size.X;
        layout = new TableLayout(
            deckContainer.Position,
            System.Array.ConvertAll(stacksContainers, c => c.Position),
            System.Array.ConvertAll(slotsContainers, c => c.Position),
            -columnOpenedStep,
            -columnClosedStep,
            cardWidth * 0.25f,
            w * cardWidth * 0.9f);

        hint1.LocalScale = cardScale;
        hint2.LocalScale = cardScale;
        focusRing.LocalScale = cardScale;
        landingMark.LocalScale = cardScale;
    }

    private void Place(SceneObject container, int place, float y, float g)
    {
        container.LocalScale = cardScale;
        container.Position = new Vector3((place - 3) * g, y, 0f);
        container.GetRequiredComponent<BoxCollider2D>().Size = LocalSize(container.GetRequiredComponent<SpriteRenderer>().Bounds.Size);
    }

    /// <summary>A drawn size in the local units of an object scaled as a card: each side divided by the scale along it.</summary>
    internal Vector2 LocalSize(Vector3 drawn) => new(drawn.X / cardScale.X, drawn.Y / cardScale.Y);

    // Engine time before which a relayout whose save failed is not tried again.
    private float relayoutRetryTime;

    // The relayout's save, until it has landed on the disk.
    private FileWrite? relayoutSave;

    /// <summary>
    /// Saves and reloads the table, laid out anew, when the screen's width or height or the banner's room has changed, once
    /// the table is one a saved game holds whole (<see cref="LayoutMustWait"/>); a deal under way is finished at once.
    /// </summary>
    internal void OrientationChange()
    {
        bool resized = screenLaunchWidth != Host.WindowWidth || screenLaunchHeight != Host.WindowHeight;
        if (!resized && launchBannerRoom == BannerRoom())
        {
            return;
        }

        // A group held by keys goes back for a new window size rather than hold the new layout up.
        if (resized)
        {
            PutBack();
        }

        // A banner that comes during the deal waits for its end: the short columns of a deal lie clear of
        // it. It waits for the promotion panel too, which belongs to this table and would go with it.
        if (!resized && (DealRunning || services.Ads?.PromoUp == true))
        {
            return;
        }

        // The reload restores from the file: without a fresh save it would bring back an older table.
        // A table played on while its save was on the way is saved again once it rests.
        if (LayoutMustWait)
        {
            relayoutSave = null;
            return;
        }

        // On a full disk the table keeps its layout and tries again a second later, not every frame.
        if (Host.Time < relayoutRetryTime)
        {
            return;
        }

        if (relayoutSave == null)
        {
            // A saved game never holds half a deal: the new layout gets the whole of it at once.
            if (DealRunning)
            {
                FinishDealAtOnce();
            }

            relayoutSave = SaveGame();
        }

        // The writer has the file; the table is laid out anew in the first frame after it has landed.
        if (!relayoutSave.IsDone)
        {
            return;
        }

        bool landed = relayoutSave.Landed;
        relayoutSave = null;
        if (!landed)
        {
            relayoutRetryTime = Host.Time + 1f;
            return;
        }

        DealSaved();

        screenLaunchWidth = Host.WindowWidth;
        screenLaunchHeight = Host.WindowHeight;
        services.Ads?.NoteRelayout();
        Host.LoadScene(TableScene.NAME);
    }

    /// <summary>
    /// True while the table is in a state a saved game cannot bring back: a move's turn pass still to
    /// end, a finish under way, the pointer held down on the table, a won game, which is never laid
    /// out again, or a deal still waiting for its winnable shuffle.
    /// </summary>
    private bool LayoutMustWait => TurnPassPending || Finishing || Host.Input.GetPointerHeld() || selectedCards != null || IsWon || DealOrderPending;
}
