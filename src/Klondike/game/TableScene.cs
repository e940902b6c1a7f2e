using System.Collections.Generic;
using System.Numerics;
using Klondike.Config;
using Klondike.Game.Art;
using Klondike.Engine.Drawing;
using Klondike.Engine.Scenes;
using Klondike.Screens;

namespace Klondike.Game;

/// <summary>
/// The content of the table scene, built by code in one place: camera, table controller and the UI,
/// then the table's pile places, hint markers, shadow, focus ring, landing mark and card template. The sound player and the ads
/// manager are the game's, made by its install, and outlive every table.
/// </summary>
public static class TableScene
{
    public const string NAME = "GameScene";

    /// <summary>Resting pile places draw under every card.</summary>
    internal const int PlaceSortingOrder = -10;

    /// <summary>The shadow of a dragged group lies under the lifted cards (100 and up).</summary>
    internal const int ShadowSortingOrder = 99;

    internal const int HintSortingOrder = 99;

    /// <summary>The focus ring and the landing mark lie over every resting card and under the lifted ones.</summary>
    internal const int FocusSortingOrder = 98;

    /// <summary>The hint frame is a little wider than a card, in the card sprite's units.</summary>
    internal const float HintWidthUnits = CardArt.CARD_UNITS_WIDE * 1.12f;

    /// <summary>Builds the table for a host with the game's options and services.</summary>
    public static void Build(Scene scene, GameOptions options, GameServices services)
    {
        IReadOnlyList<Sprite> table = scene.Host.Resources.LoadAll(CardArt.TABLE_PATH);

        SceneObject cameraObject = scene.Create("Main Camera");
        cameraObject.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 5f;

        SceneObject tableObject = scene.Create(NAME);
        GameScene game = tableObject.AddComponent<GameScene>();
        game.services = services;

        // The UI comes after the table, so the table updates first in every frame.
        game.userInterface = CanvasScene.Build(scene, services);

        game.tableSprites = table;
        game.deckContainer = Place(scene, "Deck", table[CardArt.STOCK_PLACE_SPRITE]);
        for (int i = 0; i < game.stacksContainers.Length; i++)
        {
            game.stacksContainers[i] = Place(scene, "Stack" + i, table[CardArt.PLACE_SPRITE]);
        }

        for (int i = 0; i < game.slotsContainers.Length; i++)
        {
            game.slotsContainers[i] = Place(scene, "Slot" + i, table[CardArt.PLACE_SPRITE]);
        }

        game.hint1 = Frame(scene, "Hint1", table[CardArt.HINT_SPRITE], HintSortingOrder);
        game.hint2 = Frame(scene, "Hint2", table[CardArt.HINT_SPRITE], HintSortingOrder);
        game.shadow = Frame(scene, "Shadow", table[CardArt.SHADOW_SPRITE], ShadowSortingOrder);
        game.shadow.GetRequiredComponent<SpriteRenderer>().Size = table[CardArt.SHADOW_SPRITE].NativeSize;
        game.focusRing = Frame(scene, "Focus", table[CardArt.FOCUS_SPRITE], FocusSortingOrder);
        game.landingMark = Frame(scene, "Landing", table[CardArt.LANDING_SPRITE], FocusSortingOrder);

        Sprite cardShape = table[CardArt.PLACE_SPRITE];
        game.cardPrefab = new Template("Card", s =>
        {
            SceneObject card = s.Create("Card");
            SpriteRenderer renderer = card.AddComponent<SpriteRenderer>();
            renderer.Sprite = cardShape;
            card.AddComponent<BoxCollider2D>();
            return card;
        });
    }

    private static SceneObject Place(Scene scene, string name, Sprite sprite)
    {
        SceneObject place = scene.Create(name);
        SpriteRenderer renderer = place.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = PlaceSortingOrder;
        place.AddComponent<BoxCollider2D>().Size = sprite.NativeSize;
        return place;
    }

    private static SceneObject Frame(Scene scene, string name, Sprite sprite, int sortingOrder)
    {
        SceneObject frame = scene.Create(name);
        SpriteRenderer renderer = frame.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.SortingOrder = sortingOrder;
        renderer.Size = new Vector2(HintWidthUnits, sprite.NativeSize.Y);
        return frame;
    }
}
