using System.Globalization;
using System.IO;
using System.Linq;
using System.Xml.Linq;
using Klondike.Game;
using Klondike.Saving;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Saving;

public class UndoSaveTests
{
    [Fact]
    public void UndoSavesAtOnceWithEveryCardAsItWillRest()
    {
        using var folder = new TempFolder();
        using (Table table = Table.Start(dataDirectory: folder.Path))
        {
            table.Lay("c1:-9C,7H c2:-4D,8S");
            int sevenAtRest = table.Card("7H").Renderer!.SortingOrder;
            table.DragOnto("7H", "8S");
            table.Settle();
            string path = Storage.PathOf(table.Host);
            File.Delete(path);

            Ui.Click(table.Host, "ButtonUndo");

            // Written at once, while the seven still flies back and the nine is still turning down.
            XElement column = XDocument.Load(path).Root!.Element("slot1")!;
            Assert.Equal(new[] { "Cards_8", "Cards_45" }, column.Elements("card").Select(c => (string)c.Attribute("spriteName")!));
            Assert.Equal(new[] { "false", "true" }, column.Elements("card").Select(c => (string)c.Attribute("isOpen")!));
            Assert.Equal(sevenAtRest.ToString(CultureInfo.InvariantCulture), (string)column.Elements("card").Last().Attribute("so")!);
        }

        // Quit there: the next start shows the nine face down and the seven drawn at its resting place in the column.
        using Table restarted = Table.Start(dataDirectory: folder.Path);
        GameScene.Card nine = restarted.Card("9C");
        GameScene.Card seven = restarted.Card("7H");
        Assert.Equal("c1", restarted.PileOf("7H"));
        Assert.False(nine.isOpen);
        Assert.InRange(seven.Renderer!.SortingOrder, nine.Renderer!.SortingOrder + 1, GameScene.LiftedSortingOrder - 1);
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
