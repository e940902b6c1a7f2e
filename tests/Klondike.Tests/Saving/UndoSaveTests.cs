using System.IO;
using System.Linq;
using System.Xml.Linq;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

public class UndoSaveTests
{
    [Fact]
    public void UndoSavesAtOnceWithTheReturningCardsAtTheirFlightOrder()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9C,7H c1:-4D,8S");
        table.DragCard(table.Card("7H"), table.Card("8S").prefab!.Position + new System.Numerics.Vector3(0f, table.Scene.openedCardsOffsetY, 0f));
        table.Settle();
        string path = Storage.PathOf(table.Host);
        File.Delete(path);

        table.Scene.Undo();

        XElement column = XDocument.Load(path).Root!.Element("slot0")!;
        Assert.Equal(new[] { "Cards_8", "Cards_45" }, column.Elements("card").Select(c => (string)c.Attribute("spriteName")!));
        Assert.Equal("100", (string)column.Elements("card").Last().Attribute("so")!);
        Assert.Equal("true", (string)column.Elements("card").First().Attribute("isOpen")!);
    }

    [Fact]
    public void UndoWithNothingToTakeBackWritesNothing()
    {
        using Table table = Table.Start();
        table.Lay("c0:-9C,7H c1:-4D,8S");
        string path = Storage.PathOf(table.Host);
        File.Delete(path);

        table.Scene.Undo();

        Assert.False(File.Exists(path));
    }
}
