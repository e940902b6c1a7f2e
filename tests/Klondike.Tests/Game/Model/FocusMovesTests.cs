using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Klondike.Game.Model;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Game.Model;

/// <summary>Where the keys move the focus on one small table, and where they take it with a group held.</summary>
public class FocusMovesTests
{
    // The stock with a shown card, a foundation, a lone king, runs, an empty column.
    private const string Position = "off s:-2D,-3D,5H f0:AS c0:KS c1:-5S,9H c2:-7D,-4H,TS c4:-3C,8C,7H,6S c5:-QH,9D c6:-JD,-4S,2C";

    private static readonly IRuleSet endless = new EndlessStockRules();

    [Theory]
    [InlineData("s", "Left", "s")]
    [InlineData("s", "Right", "w")]
    [InlineData("w", "Right", "f0")]
    [InlineData("f0", "Left", "w")]
    [InlineData("f3", "Right", "f3")]
    [InlineData("c0:0", "Left", "c0:0")]
    [InlineData("c0:0", "Right", "c1:1")]
    [InlineData("c2:2", "Right", "c3")]
    [InlineData("c3", "Right", "c4:3")]
    [InlineData("c4:1", "Right", "c5:1")]
    [InlineData("c6:2", "Right", "c6:2")]
    [InlineData("s", "Down", "c0:0")]
    [InlineData("w", "Down", "c1:1")]
    [InlineData("f0", "Down", "c3")]
    [InlineData("f2", "Down", "c5:1")]
    [InlineData("c4:1", "Down", "c4:2")]
    [InlineData("c4:3", "Down", "c4:3")]
    [InlineData("c4:3", "Up", "c4:2")]
    [InlineData("c4:1", "Up", "f1")]
    [InlineData("c0:0", "Up", "s")]
    [InlineData("c1:1", "Up", "w")]
    [InlineData("c2:2", "Up", "w")]
    [InlineData("c3", "Up", "f0")]
    [InlineData("c6:2", "Up", "f3")]
    [InlineData("f1", "Up", "f1")]
    public void ArrowsGoAlongTheRowsDownAndUpAColumnsFaceUpCardsAndBetweenTheRows(string from, string key, string to)
    {
        CardTable table = ModelTable.Parse(Position).View;

        Assert.Equal(to, Press(table, Place(from), key, null).ToString());
    }

    [Theory]
    [InlineData("s", "Right", "f0")]
    [InlineData("f0", "Left", "s")]
    [InlineData("c1:1", "Up", "s")]
    [InlineData("c2:2", "Up", "f0")]
    [InlineData("w", "Down", "c0:0")]
    public void WithNoCardShownTheWasteIsNoPlaceOfTheRow(string from, string key, string to)
    {
        CardTable table = ModelTable.Parse(Position.Replace("s:-2D,-3D,5H", "s:-2D,-3D,-5H", StringComparison.Ordinal)).View;

        Assert.Equal(to, Press(table, Place(from), key, null).ToString());
    }

    [Fact]
    public void TabGoesRoundEveryPlaceThatCanActInReadingOrderAndShiftTabTheOtherWay()
    {
        CardTable table = ModelTable.Parse(Position).View;
        string[] round = { "s", "w", "f0", "c0:0", "c1:1", "c2:2", "c4:1", "c4:2", "c4:3", "c5:1", "c6:2" };

        Assert.Equal(round.Skip(1).Append("s"), Walk(table, "s", "Tab", round.Length));
        Assert.Equal(round.Reverse(), Walk(table, "s", "ShiftTab", round.Length));

        // From a place that cannot act, Tab goes on to the next one that can.
        Assert.Equal("c4:1", Press(table, Place("c3"), "Tab", null).ToString());
        Assert.Equal("c2:2", Press(table, Place("c3"), "ShiftTab", null).ToString());
    }

    [Theory]
    [InlineData("s:-2D,-3D,5H", "endless", true)]
    [InlineData("s:5H", "endless", true)]
    [InlineData("s:", "endless", false)]
    [InlineData("s:5H", "classic, one pass", false)]
    [InlineData("s:5H", "classic, unlimited", true)]
    public void TheStockIsAPlaceThatCanActWhileATapChangesIt(string stock, string rules, bool acts)
    {
        CardTable table = ModelTable.Parse(Position.Replace("s:-2D,-3D,5H", stock, StringComparison.Ordinal)).View;
        IRuleSet set = rules == "endless" ? endless : new ClassicRules(rules == "classic, one pass" ? 1 : ClassicRules.UNLIMITED_PASSES);

        Assert.Equal(acts, FocusMoves.ActingPlaces(table, set).Contains(FocusPlace.Stock));
    }

    [Theory]
    [InlineData("8C", "c4", "c5:1 c1:1 c5:1")]
    [InlineData("9H", "c4", "c2:2 c2:2")]
    [InlineData("KS", "s", "c3 c3")]
    [InlineData("2C", "c6:2", "c6:2 c6:2")]
    [InlineData("5H", "w", "c4:3 c4:3")]
    public void WithAGroupHeldTabGoesRoundThePilesThatTakeItAndStaysWhenNoneDoes(string first, string from, string stops)
    {
        ModelTable position = ModelTable.Parse(Position);
        HeldCards held = Held(position, first);
        string[] expected = stops.Split(' ');

        Assert.Equal(expected, Walk(position.View, from, "Tab", expected.Length, held));
    }

    [Theory]
    [InlineData("c4:1", "Up", "f1")]
    [InlineData("c4:3", "Up", "f1")]
    [InlineData("f1", "Down", "c4:3")]
    [InlineData("c4:3", "Down", "c4:3")]
    [InlineData("c4:1", "Left", "c3")]
    public void WithAGroupHeldAColumnIsOnePlace(string from, string key, string to)
    {
        ModelTable position = ModelTable.Parse(Position);

        Assert.Equal(to, Press(position.View, Place(from), key, Held(position, "8C")).ToString());
    }

    [Theory]
    [InlineData("w", "s:-2D,-3D", "s")]
    [InlineData("c4:3", "c4:-3C,8C", "c4:1")]
    [InlineData("c4:0", "", "c4:1")]
    [InlineData("c4:-1", "", "c4:3")]
    [InlineData("c0:0", "c0:", "c0")]
    public void APlaceTheTableNoLongerHasGivesWayToTheNearestOneItHas(string at, string change, string settled)
    {
        string position = Position;
        if (change.Length > 0)
        {
            string pile = change[..change.IndexOf(':', StringComparison.Ordinal)];
            string old = Position.Split(' ').Single(t => t.StartsWith(pile + ":", StringComparison.Ordinal));
            position = Position.Replace(old, change, StringComparison.Ordinal);
        }

        CardTable table = ModelTable.Parse(position).View;

        Assert.Equal(settled, FocusMoves.Settle(table, Place(at)).ToString());
    }

    private static HeldCards Held(ModelTable position, string first)
    {
        Assert.True(position.View.TryFind(position[first], out Pile pile, out int index));
        return new HeldCards(pile, index, position.View.Count(pile) - index);
    }

    private static List<string> Walk(CardTable table, string from, string key, int presses, HeldCards? held = null)
    {
        var seen = new List<string>();
        FocusPlace at = Place(from);
        for (int i = 0; i < presses; i++)
        {
            at = Press(table, at, key, held);
            seen.Add(at.ToString());
        }

        return seen;
    }

    private static FocusPlace Press(CardTable table, FocusPlace at, string key, HeldCards? held) => key switch
    {
        "Left" => FocusMoves.Left(table, at),
        "Right" => FocusMoves.Right(table, at),
        "Up" => FocusMoves.Up(table, at, held),
        "Down" => FocusMoves.Down(table, at, held),
        "Tab" => FocusMoves.Next(table, endless, at, held),
        "ShiftTab" => FocusMoves.Previous(table, endless, at, held),
        _ => throw new ArgumentException("not a key: " + key, nameof(key)),
    };

    /// <summary>A place as <see cref="FocusPlace.ToString"/> writes it: "s", "w", "f0", "c3" or "c3:4".</summary>
    private static FocusPlace Place(string name)
    {
        if (name == "s" || name == "w")
        {
            return name == "s" ? FocusPlace.Stock : FocusPlace.Waste;
        }

        Pile pile = Table.PileNamed(name[..2]);
        if (pile.Kind == PileKind.Foundation)
        {
            return FocusPlace.Foundation(pile.Index);
        }

        return FocusPlace.Column(pile.Index, name.Length > 2 ? int.Parse(name[3..], CultureInfo.InvariantCulture) : -1);
    }
}
