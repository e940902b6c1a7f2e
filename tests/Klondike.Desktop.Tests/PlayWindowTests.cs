using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Xunit;

namespace Klondike.Desktop.Tests;

/// <summary>Playing the known table with the real mouse: a stock click, a drag and a double click.</summary>
public sealed class PlayWindowTests
{
    /// <summary>How long a save or a picture may take to come; generous, as games side by side share the machine.</summary>
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(30);

    [WindowFact]
    public void StockClickDragAndDoubleClickPlayTheTable()
    {
        // The restore shows the waste at once; the table is played once that has settled.
        using RestoredGame played = RestoredGame.Start();
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Piles;
        Assert.True(new TableReading(played.Restored, table).PlaceLightness(4) < 0.3, "the second foundation should be empty before the double click");

        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> moved = DragNineOfHeartsOntoTenOfSpades(game, table);
        SavedGame afterDrag = WaitForSave(home, game, moved, "the drag of the nine of hearts onto the ten of spades");

        // A stock click reshuffles the whole stock and shows three new cards; it saves nothing by itself,
        // so its outcome is drawn now and read from the next save.
        game.Click(table.PlaceX(0), table.TopRowY);
        Thread.Sleep(500);
        Screenshot turned = TableWait.Settled(game, table, "the waste after the stock click");
        double stock = new TableReading(turned, table).Lightness(table.PlaceX(0) - 0.3 * table.CardWidth, table.TopRowY - 0.3 * table.CardHeight, table.PlaceX(0) + 0.3 * table.CardWidth, table.TopRowY + 0.3 * table.CardHeight);
        Assert.True(stock < 0.35, FormattableString.Invariant($"the stock should still show a back after the click (lightness {stock:0.00})"));

        // A double click sends the ace of diamonds to the first empty foundation; the jack of clubs turns up.
        game.DoubleClick(table.PlaceX(3), KnownTable.TopCardMiddleY(table, start["slot3"]));
        var sent = new Dictionary<string, IReadOnlyList<SavedCard>>(moved)
        {
            ["slot3"] = new[] { Open("JC") },
            ["stack1"] = new[] { Open("AD") },
        };
        SavedGame afterDoubleClick = WaitForSave(home, game, sent, "the double click on the ace of diamonds");
        Assert.True(
            Poll.Until(() => new TableReading(game.Capture(), table).PlaceLightness(4) > 0.5, settle),
            "the ace of diamonds is not drawn on the second foundation");

        // Only the stock click touched the stock between the two saves: 27 cards in the same order again would be a click lost.
        Assert.False(
            afterDrag["deck"].Select(c => c.Name).SequenceEqual(afterDoubleClick["deck"].Select(c => c.Name)),
            "the stock click did not reshuffle the stock:\n" + afterDoubleClick);

        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }

    [WindowFact]
    public void ADragRightAfterAHintClickLands()
    {
        using RestoredGame played = RestoredGame.Start();
        (DataHome home, WindowDriver game, ExpectedTable table) = (played.Home, played.Game, played.Table);
        PixelRect hint = ControlMap.For(table.Width, table.Height)["ButtonHint"];

        // HINT, then at once the drag: the first press after a click is the table's.
        game.Click(hint.CenterX, hint.CenterY);
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> moved = DragNineOfHeartsOntoTenOfSpades(game, table);
        WaitForSave(home, game, moved, "the drag of the nine of hearts right after the HINT click");
        Assert.DoesNotContain("Exception in", home.ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A player hammering Ctrl+Z: ten presses at twelve a second take ten steps back. xdotool sends
    /// each one as Ctrl down, Z down, Z up, Ctrl up at once, so all four often land between two frames.
    /// </summary>
    [WindowFact]
    public void TenQuickCtrlZTakeTenStepsBack()
    {
        using var home = new DataHome();
        home.WritePreferences(new Dictionary<string, int> { ["Rules"] = 1, ["Passes"] = 0, ["ThreeCards"] = 0 });
        using WindowDriver game = TableWait.StartOnADeal(home, out ExpectedTable table);
        for (int turn = 1; turn <= 10; turn++)
        {
            game.Click(table.PlaceX(0), table.TopRowY);
            Assert.True(Poll.Until(() => SavedSteps(home) == turn, settle, TimeSpan.FromMilliseconds(50)), $"stock click {turn} was not saved as a step:\n{game.Output}");
        }

        game.Run("xdotool", "windowfocus", "--sync", game.WindowId);
        for (int press = 0; press < 10; press++)
        {
            game.Run("xdotool", "key", "ctrl+z");
            Thread.Sleep(83);
        }

        bool undone = Poll.Until(() => SavedSteps(home) == 0, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(100));
        Assert.True(undone, $"ten quick Ctrl+Z left {SavedSteps(home)} of ten steps:\n{game.Output}");
    }

    /// <summary>How many steps the saved classic game can take back; -1 while it does not read.</summary>
    private static int SavedSteps(DataHome home)
    {
        try
        {
            System.Text.RegularExpressions.Match found = System.Text.RegularExpressions.Regex.Match(System.IO.File.ReadAllText(home.SavedGamePath), "<history count=\"(\\d+)\"");
            return found.Success ? int.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
        }
        catch (System.IO.IOException)
        {
            return -1;
        }
    }

    internal static SavedCard Open(string card) => new(SavedGame.Face(card), true);

    /// <summary>
    /// Drags the known table's nine of hearts by hand onto the ten of spades; the piles the game must
    /// then save, with the five of spades under the nine turned up.
    /// </summary>
    internal static IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> DragNineOfHeartsOntoTenOfSpades(WindowDriver game, ExpectedTable table)
    {
        IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> start = KnownTable.Piles;
        game.Drag(
            table.PlaceX(1), KnownTable.TopCardMiddleY(table, start["slot1"]),
            table.PlaceX(2), KnownTable.TopCardMiddleY(table, start["slot2"]));
        return new Dictionary<string, IReadOnlyList<SavedCard>>(start)
        {
            ["slot1"] = new[] { Open("5S") },
            ["slot2"] = start["slot2"].Append(Open("9H")).ToList(),
        };
    }

    /// <summary>
    /// Waits for the saved game to hold these columns and foundations, and the rest of the 52 cards in
    /// the stock with the shown waste face up at its end.
    /// </summary>
    internal static SavedGame WaitForSave(DataHome home, WindowDriver game, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> expected, string what)
    {
        SavedGame? saved = null;
        bool ok = Poll.Until(
            () =>
            {
                saved = SavedGame.TryRead(home.SavedGamePath);
                return saved != null && Problems(saved, expected).Count == 0;
            },
            settle);
        if (!ok)
        {
            string seen = saved == null ? "no readable file" : string.Join("\n  ", Problems(saved, expected)) + "\nsaved:\n" + saved;
            Assert.Fail($"the saved game does not show {what}:\n  {seen}\ngame output:\n{game.Output}");
        }

        return saved!;
    }

    private static List<string> Problems(SavedGame saved, IReadOnlyDictionary<string, IReadOnlyList<SavedCard>> expected)
    {
        var problems = new List<string>();
        foreach (string pile in SavedGame.PileNames.Where(name => name != "deck"))
        {
            if (!saved[pile].SequenceEqual(expected[pile]))
            {
                problems.Add($"{pile} is [{string.Join(' ', saved[pile])}], expected [{string.Join(' ', expected[pile])}]");
            }
        }

        // The stock is reshuffled on every turn; only its cards and the face-up waste at its end are known.
        IReadOnlyList<SavedCard> deck = saved["deck"];
        if (!deck.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal).SequenceEqual(expected["deck"].Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal)))
        {
            problems.Add(FormattableString.Invariant($"the stock holds [{string.Join(' ', deck)}], not the {expected["deck"].Count} cards it held"));
        }

        int shown = Math.Min(3, deck.Count);
        if (deck.Take(deck.Count - shown).Any(c => c.IsOpen) || deck.Skip(deck.Count - shown).Any(c => !c.IsOpen))
        {
            problems.Add(FormattableString.Invariant($"the stock [{string.Join(' ', deck)}] is not face down with its last {shown} shown face up"));
        }

        return problems;
    }
}
