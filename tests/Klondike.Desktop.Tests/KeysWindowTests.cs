using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>Playing the known table with real key presses: the focus ring, a pick-up and put-down, Return, and a right click.</summary>
public sealed class KeysWindowTests
{
    [WindowFact(Needs = "xdotool")]
    public void ArrowsSpaceAndReturnPlayTheTableAndTheSavedGameHoldsTheMoves()
    {
        using RestoredGame played = RestoredGame.Start();
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Piles;

        // The first key shows the ring on the stock; Down goes to the first column's king, Right to the nine of hearts.
        foreach (string key in new[] { "Down", "Down", "Right", "space", "Right", "space" })
        {
            Press(game, key);
        }

        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> moved = new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot1"] = new[] { PlayWindowTests.Open("5S") },
            ["slot2"] = start["slot2"].Append(PlayWindowTests.Open("9H")).ToList(),
        };
        SavedGame afterMove = PlayWindowTests.WaitForSave(home, game, moved, "the nine of hearts picked up with Space and put on the ten of spades");
        Assert.True(afterMove.Time > KnownTable.SAVED_TIME, "the clock did not run while keys played");

        // Return on the ace of diamonds sends it home, as a double click does; the jack of clubs turns up.
        Press(game, "Right");
        Press(game, "Return");
        var sent = new Dictionary<string, IReadOnlyList<SavedCard>>(moved)
        {
            ["slot3"] = new[] { PlayWindowTests.Open("JC") },
            ["stack1"] = new[] { PlayWindowTests.Open("AD") },
        };
        PlayWindowTests.WaitForSave(home, game, sent, "Return on the ace of diamonds");
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }

    [WindowFact(Needs = "xdotool")]
    public void ARightClickOnACardSendsItWhereADoubleClickWould()
    {
        using RestoredGame played = RestoredGame.Start();
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Piles;

        game.MoveTo(table.PlaceX(3), KnownTable.TopCardMiddleY(table, start["slot3"]));
        Thread.Sleep(50);
        game.Run("xdotool", "click", "3");
        var sent = new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot3"] = new[] { PlayWindowTests.Open("JC") },
            ["stack1"] = new[] { PlayWindowTests.Open("AD") },
        };
        PlayWindowTests.WaitForSave(home, game, sent, "the right click on the ace of diamonds");
    }

    // A key as a player types it, with a moment between two keys.
    private static void Press(WindowDriver game, string key)
    {
        game.TapKey(key);
        Thread.Sleep(150);
    }
}
