using System.Globalization;
using System.Numerics;
using Klondike.Platform;
using Klondike.Saving;

namespace Klondike.Game;

public sealed partial class GameScene
{
    /// <summary>Room left above the top row for the bar with the clock and buttons.</summary>
    internal const float TopMargin = 1.15f;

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

    /// <summary>Derives the card size from the screen and puts the pile places, shadow and hint markers in place.</summary>
    internal void SetupField()
    {
        Bounds b = CameraBounds();
        Log.Line("Camera Bounds: " + Bounds.Format(b.Size));

        if (IsLandscape)
        {
            space = new Vector2(0.2f, 0.1f);
            cardWidth = (b.Size.X - 8f * space.X) / 12f;
            cardHeight = cardWidth * 1.4f;
        }
        else
        {
            space = new Vector2(0.04f, 0.1f);
            cardHeight = b.Size.Y / 10.01f;
            cardWidth = cardHeight / 1.4f;
        }

        Log.Line("Card: " + cardWidth.ToString(CultureInfo.InvariantCulture) + " " + cardHeight.ToString(CultureInfo.InvariantCulture));

        SpriteRenderer deckRenderer = deckContainer.GetRequiredComponent<SpriteRenderer>();
        Vector3 s = deckRenderer.Bounds.Size;
        Log.Line("Current cart size: " + Bounds.Format(s));

        cardScale = new Vector3(cardWidth / s.X, cardHeight / s.Y, deckContainer.LocalScale.Z);

        float top = b.Max.Y - TopMargin;
        float g = cardWidth + space.X;
        float topRowY = top - 0.5f * cardHeight;
        Place(deckContainer, 0, topRowY, g);
        for (int i = 0; i < stacksContainers.Length; i++)
        {
            Place(stacksContainers[i], i + 3, topRowY, g);
        }

        for (int i = 0; i < slotsContainers.Length; i++)
        {
            Place(slotsContainers[i], i, top - 2.1f * cardHeight, g);
        }

        shadow.LocalScale = cardScale;
        shadow.GetRequiredComponent<SpriteRenderer>().Size = new Vector2(cardWidth / cardScale.X, cardHeight / cardScale.Y);

        hintWidth = hint1.GetRequiredComponent<SpriteRenderer>().Size.X;
        hint1.LocalScale = cardScale;
        hint2.LocalScale = cardScale;
    }

    private void Place(SceneObject container, int place, float y, float g)
    {
        container.LocalScale = cardScale;
        container.Position = new Vector3((place - 3) * g, y, 0f);
        Vector3 drawn = container.GetRequiredComponent<SpriteRenderer>().Bounds.Size;
        container.GetRequiredComponent<BoxCollider2D>().Size = new Vector2(drawn.X / cardScale.X, drawn.Y / cardScale.X);
    }

    /// <summary>
    /// Saves and reloads the table, laid out anew, when the screen width has changed, once the table
    /// is one a saved game holds whole (<see cref="LayoutMustWait"/>); a deal under way is finished at once.
    /// </summary>
    internal void OrientationChange()
    {
        if (screenLaunchWidth == Host.ScreenWidth)
        {
            return;
        }

        if (LayoutMustWait)
        {
            return;
        }

        // A saved game never holds half a deal: the new layout gets the whole of it at once.
        if (DealRunning)
        {
            FinishDealAtOnce();
        }

        // If the save fails the step ends here, and the change is tried again next frame.
        Storage.Save(Host, deck, stacks, slots, time);
        screenLaunchWidth = Host.ScreenWidth;
        Host.LoadScene(TableScene.Name);
    }

    /// <summary>
    /// True while the table is in a state a saved game cannot bring back: a move's turn pass still to
    /// end, the pointer held down on the table, or a won game, which is never laid out again.
    /// </summary>
    private bool LayoutMustWait => TurnPassPending || Host.Input.GetPointerHeld() || selectedCards != null || IsWon;
}
