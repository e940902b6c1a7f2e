using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Klondike.Config;
using Klondike.Game.Model;
using Klondike.Engine.Hosting;
using Klondike.Engine.Storage;
using Klondike.Saving;
using Xunit;

namespace Klondike.Tests.Saving;

/// <summary>The file as written and as read, on cards made by hand (no game running).</summary>
public sealed class SavedGameFileTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create(fileNames: GameFiles.ForHost);

    public void Dispose() => host.Dispose();

    [Fact]
    public void DealtTableIsWrittenByteForByteAsTheGoldenFile()
    {
        // Face N is suit block N / 13 (clubs, spades, diamonds, hearts); columns take faces 0 to 27, the stock 28 to 51.
        var table = new CardTable();
        for (int j = 0; j < 24; j++)
        {
            table.Put(Pile.Stock, Face(28 + j, open: false));
        }

        int face = 0;
        for (int i = 0; i < 7; i++)
        {
            for (int k = 0; k <= i; k++)
            {
                table.Put(Pile.Column(i), Face(face++, open: k == i));
            }
        }

        Storage.Save(host, table, 83.25f).Wait();

        byte[] expected = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Saving", "Golden", "DealtTable.xml"));
        byte[] written = File.ReadAllBytes(Storage.PathOf(host));
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
        Assert.Equal(expected, written);
        Assert.Contains("Path: " + Storage.PathOf(host), host.Log.Lines);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1f, "1")]
    [InlineData(83.25f, "83.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(3599.999f, "3599.999")]
    // Nearest float to 1234.5678 is 1234.5677490234375: "1234.568" reads back to another float,
    // and the shortest form "1234.5678" has 8 digits; 9 are written.
    [InlineData(1234.5678f, "1234.56775")]
    public void ClockIsWrittenWithSevenDigitsOrNineAndStoredAsTime(float time, string expected)
    {
        Storage.Save(host, new CardTable(), time).Wait();

        string firstLine = File.ReadAllText(Storage.PathOf(host)).Split('\n')[0];
        Assert.Equal("<cards time=\"" + expected + "\">", firstLine);
        Assert.Equal(time, host.Preferences.GetFloat(PrefKeys.TIME, -1f));
    }

    [Fact]
    public void TimePreferenceIsSavedToDiskBeforeTheFileIsWritten()
    {
        // A folder in the file's place makes the write fail after the preference step.
        Directory.CreateDirectory(Storage.PathOf(host));

        Assert.False(Storage.Save(host, new CardTable(), 42.5f).Wait());
        Assert.Single(host.Log.Lines, l => l.StartsWith("Could not save " + Storage.FILE_NAME, StringComparison.Ordinal));

        var reopened = new Preferences(Path.Combine(host.DataDirectory, "preferences.json"), host.Log);
        Assert.Equal(42.5f, reopened.GetFloat(PrefKeys.TIME, 0f));
        Assert.False(File.Exists(Path.Combine(host.DataDirectory, "." + Storage.FILE_NAME + ".tmp")));
    }

    [Theory]
    [InlineData("A&B<C\"D>E", "A&amp;B&lt;C&quot;D&gt;E")]
    [InlineData("tab\tline\ncr\r", "tab&#x9;line&#xA;cr&#xD;")]
    public void AttributeTextIsEscapedSoThatAReaderGetsItBack(string value, string written)
    {
        var text = new StringBuilder();
        Storage.AppendEscaped(text, value);

        Assert.Equal(written, text.ToString());
        Write("<cards time='0'><deck><card number='7' suit='3' color='1' isOpen='true' spriteName=\"" + text + "\" so='0'/></deck></cards>");

        // Not a card's name, so the card is refused, naming the text as read.
        Storage.Load(host, "deck", out string? fault);
        Assert.Contains("\"" + value + "\" saved as 8C", fault, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEscapedNameReadsAsTheCardItNames()
    {
        Write("<cards time='0'><deck><card number='7' suit='3' color='1' isOpen='true' spriteName='Cards&#x5F;7' so='0'/></deck></cards>");

        TableCard card = Assert.Single(Storage.Load(host, "deck", out string? fault));

        Assert.Null(fault);
        Assert.Equal(new PlayingCard(SUITS.Clubs, 7), card.Value);
    }

    [Fact]
    public void CardsAreReadAsCardsOfTheModelWithTheirSavedFaces()
    {
        var table = new CardTable();
        table.Put(Pile.Column(3), Face(13, open: false));
        table.Put(Pile.Column(3), Face(40, open: true));

        Storage.Save(host, table, 12f);
        List<TableCard> loaded = Storage.Load(host, "slot3", out string? fault);

        Assert.Null(fault);
        Assert.Equal(new[] { (new PlayingCard(SUITS.Spades, 0), false), (new PlayingCard(SUITS.Hearts, 1), true) }, loaded.Select(c => (c.Value, c.FaceUp)));
        Assert.Empty(Storage.Load(host, "slot2"));
    }

    [Fact]
    public void ReaderTakesAnyLayoutAnyPileOrderTheFirstOfTwoAndAnyCaseOfIsOpen()
    {
        Write("<cards\ttime = '5'><slot1 count='9'/>\r\n<deck><other/>"
            + "<card so='4' spriteName='Cards_1' isOpen='TRUE' color='1' suit='3' number='1' extra='x'/>"
            + "<card number='2' suit='3' color='1' isOpen='False' spriteName='Cards_2' so='5'></card></deck>"
            + "<deck><card number='3' suit='3' color='1' isOpen='true' spriteName='Cards_3' so='0'/></deck></cards>");

        List<TableCard> deck = Storage.Load(host, "deck", out string? fault);

        Assert.Null(fault);
        Assert.Equal(new[] { ("2C", true), ("3C", false) }, deck.Select(c => (c.Value.ToString(), c.FaceUp)));
        Assert.Empty(Storage.Load(host, "slot1", out fault));
        Assert.Null(fault);
    }

    // Numbers and flags are read exactly as the game writes them; anything else leaves the card out and names it.
    [Theory]
    [InlineData("number=' 2 '", "\"number\"")]
    [InlineData("number='+2'", "\"number\"")]
    [InlineData("number='02'", "\"number\"")]
    [InlineData("number='2.0'", "\"number\"")]
    [InlineData("number='\u0662'", "\"number\"")]
    [InlineData("number='13'", "no card of suit 3 and number 13")]
    [InlineData("suit='4'", "no card of suit 4")]
    [InlineData("so='-1'", "\"so\"")]
    [InlineData("so=' 1'", "\"so\"")]
    [InlineData("isOpen='TRUE '", "\"isOpen\"")]
    [InlineData("isOpen=' true'", "\"isOpen\"")]
    [InlineData("isOpen='1'", "\"isOpen\"")]
    [InlineData("color='0'", "saved as 3C of colour 0")]
    [InlineData("spriteName='Cards_4'", "\"Cards_4\" saved as 3C")]
    public void AttributesNotAsTheGameWritesThemAreRefused(string attribute, string why)
    {
        var attributes = new Dictionary<string, string>
        {
            ["number"] = "number='2'",
            ["suit"] = "suit='3'",
            ["color"] = "color='1'",
            ["isOpen"] = "isOpen='true'",
            ["spriteName"] = "spriteName='Cards_2'",
            ["so"] = "so='0'",
        };
        attributes[attribute[..attribute.IndexOf('=', StringComparison.Ordinal)]] = attribute;
        Write("<cards time='1'><deck><card " + string.Join(" ", attributes.Values) + "/></deck></cards>");

        List<TableCard> loaded = Storage.Load(host, "deck", out string? fault);

        Assert.Empty(loaded);
        Assert.Contains(why, fault, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "there is no saved game file")]
    [InlineData("", "cannot be read as XML")]
    [InlineData("<cards time=\"1\"><deck count=\"1\"><card number=\"1\"", "cannot be read as XML")]
    [InlineData("<!DOCTYPE cards [<!ENTITY e \"Cards_1\">]><cards time=\"1\"><deck/></cards>", "cannot be read as XML")]
    public void UnreadableFileGivesAnEmptyListAndOneErrorLine(string? text, string why)
    {
        if (text != null)
        {
            Write(text);
        }

        List<TableCard> cards = Storage.Load(host, "deck", out string? fault);

        Assert.Empty(cards);
        Assert.Contains(why, fault, StringComparison.Ordinal);
        Assert.Single(host.Log.Lines, l => l.StartsWith("Error Storage load XML: ", StringComparison.Ordinal));
    }

    [Theory]
    // A well-formed file with missing pieces: what can be read is given, and the fault is named.
    [InlineData("<game time='1'><deck><card number='1' suit='3' color='1' isOpen='true' spriteName='Cards_1' so='0'/></deck></game>", "deck", 0, "root")]
    [InlineData("<cards time='1'><deck/></cards>", "slot4", 0, "no \"slot4\"")]
    [InlineData("<cards><deck><card number='1' suit='3' color='1' isOpen='true' spriteName='Cards_1' so='0'/></deck></cards>", "deck", 1, "time")]
    [InlineData("<cards time='1'><deck><card number='1' color='1' isOpen='true' spriteName='Cards_1' so='0'/>"
        + "<card number='2' suit='3' color='1' isOpen='true' spriteName='Cards_2' so='1'/></deck></cards>", "deck", 1, "card 0 of \"deck\" has no readable \"suit\"")]
    [InlineData("<cards time='1'><deck><card number='x' suit='3' color='1' isOpen='true' spriteName='Cards_1' so='0'/></deck></cards>", "deck", 0, "\"number\"")]
    [InlineData("<cards time='1'><deck><card number='1' suit='3' color='1' isOpen='yes' spriteName='Cards_1' so='0'/></deck></cards>", "deck", 0, "\"isOpen\"")]
    public void WellFormedFileWithMissingPiecesGivesWhatItCanAndSaysWhy(string text, string pile, int cards, string why)
    {
        Write(text);

        List<TableCard> loaded = Storage.Load(host, pile, out string? fault);

        Assert.Equal(cards, loaded.Count);
        Assert.Contains(why, fault, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Error Storage load XML: ", StringComparison.Ordinal));
    }

    private void Write(string text) => File.WriteAllText(Storage.PathOf(host), text);

    private static TableCard Face(int face, bool open) => new(PlayingCard.FromFaceIndex(face), open);
}
