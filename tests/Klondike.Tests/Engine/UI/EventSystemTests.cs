using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.UI;
using Xunit;

namespace Klondike.Tests.Engine.UI;

/// <summary>
/// Which presses belong to the UI, which control is selected and for how long, and which release
/// is a click; the table is a component made before the canvas that notes what it reads.
/// </summary>
public sealed class EventSystemTests
{
    private static readonly Vector2 onButton = new(150f, 125f);
    private static readonly Vector2 elsewhere = new(600f, 400f);

    [Theory]
    [InlineData("a button", "Button", "nothing")]
    [InlineData("an image that takes presses", "none", "nothing")]
    [InlineData("an image that does not take presses", "none", "down")]
    [InlineData("a hidden button", "none", "down")]
    [InlineData("a disabled button", "none", "down")]
    [InlineData("a button in a panel at scale 0", "none", "down")]
    [InlineData("a button on a hidden canvas", "none", "down")]
    public void APressOverAControlSelectsItAtOnceAndAnyAreaOfTheUiKeepsItFromTheTable(string under, string selected, string tableSees)
    {
        using HeadlessHost host = HeadlessHost.Create();
        var log = new List<string>();
        Probe.On(host, log);
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        SceneObject panel = Place(canvas, "Panel", 0f, 0f, 400f, 300f);
        SceneObject target = Place(panel, "Button", 100f, 100f, 200f, 150f);
        if (under.StartsWith("an image", System.StringComparison.Ordinal))
        {
            target.Name = "Image";
            target.AddComponent<UIImage>().RaycastTarget = under == "an image that takes presses";
        }
        else
        {
            UIButton button = target.AddComponent<UIButton>();
            button.Enabled = under != "a disabled button";
        }

        switch (under)
        {
            case "a hidden button":
                target.SetActive(false);
                break;
            case "a button in a panel at scale 0":
                panel.LocalScale = Vector3.Zero;
                break;
            case "a button on a hidden canvas":
                canvas.SetActive(false);
                break;
        }

        host.Pointer.Press(onButton);
        host.Step();

        Assert.Equal(new[] { "selected " + selected + ", the table reads " + tableSees }, log);
        Assert.Equal(tableSees == "nothing", host.Input.PressOwnedByUi);
    }

    [Theory]
    [InlineData("over the button", "click Button")]
    [InlineData("over the button after leaving it", "click Button")]
    [InlineData("elsewhere", "")]
    [InlineData("over another button", "")]
    [InlineData("over the button after it was hidden", "")]
    [InlineData("over the button after it was destroyed", "")]
    public void AReleaseOverThePressedControlClicksItAndAnyOtherClearsTheSelectionWithoutAClick(string where, string clicks)
    {
        using HeadlessHost host = HeadlessHost.Create();
        var log = new List<string>();
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        SceneObject button = Button(canvas, "Button", 100f, 100f, 200f, 150f, log);
        Button(canvas, "Other", 500f, 350f, 700f, 450f, log);
        host.Pointer.Press(onButton);
        host.Step();

        switch (where)
        {
            case "over the button after leaving it":
                host.Pointer.Position = elsewhere;
                host.Step();
                host.Pointer.Position = onButton;
                break;
            case "elsewhere":
                host.Pointer.Position = new Vector2(1000f, 600f);
                break;
            case "over another button":
                host.Pointer.Position = elsewhere;
                break;
            case "over the button after it was hidden":
                button.SetActive(false);
                host.Step();
                button.SetActive(true);
                break;
            case "over the button after it was destroyed":
                host.Scene.Destroy(button);
                host.Step();
                break;
        }

        host.Pointer.Release();
        host.Step();

        Assert.Equal(clicks.Length == 0 ? System.Array.Empty<string>() : new[] { clicks }, log);
        Assert.Null(host.EventSystem.Selected);
    }

    /// <summary>The secondary button clicks no control, but a press of it anywhere over the UI is the UI's, so the table never hears it.</summary>
    [Theory]
    [InlineData("a button", false)]
    [InlineData("an image that takes presses", false)]
    [InlineData("the bare table", true)]
    public void ASecondaryPressOverTheUiIsKeptFromTheTableAndClicksNothing(string under, bool tableHears)
    {
        using HeadlessHost host = HeadlessHost.Create();
        var log = new List<string>();
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        Button(canvas, "Button", 100f, 100f, 200f, 150f, log);
        Place(canvas, "Image", 300f, 100f, 400f, 150f).AddComponent<UIImage>().RaycastTarget = true;
        Vector2 at = under switch
        {
            "a button" => onButton,
            "an image that takes presses" => new Vector2(350f, 125f),
            _ => elsewhere,
        };

        host.Pointer.PressSecondary(at);
        host.Step();

        Assert.True(host.Input.RawSecondaryDown);
        Assert.Equal(tableHears, host.Input.GetSecondaryDown());
        Assert.Null(host.EventSystem.Selected);
        host.Step();
        Assert.False(host.Input.RawSecondaryDown, "a secondary press was seen in two frames");
        Assert.Empty(log);
    }

    /// <summary>
    /// The control holds the selection from its press to its release, the table reads nothing of
    /// that press, and the first press on the table after the click plays at once; that press,
    /// released over the button, is the table's and no click.
    /// </summary>
    [Fact]
    public void TheSelectionIsHeldFromThePressToTheReleaseAndTheTableIsFreeRightAfter()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var log = new List<string>();
        Probe.On(host, log);
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        Button(canvas, "Button", 100f, 100f, 200f, 150f, log);

        host.Pointer.Press(onButton);
        host.Step();
        host.Pointer.Position = elsewhere;
        host.Step();
        host.Pointer.Position = onButton;
        host.Pointer.Release();
        host.Step();
        host.Pointer.Press(elsewhere);
        host.Step();
        host.Pointer.Position = onButton;
        host.Step();
        host.Pointer.Release();
        host.Step();

        Assert.Equal(
            new[]
            {
                "selected Button, the table reads nothing",
                "selected Button, the table reads nothing",
                "selected Button, the table reads nothing",
                "click Button",
                "selected none, the table reads down",
                "selected none, the table reads held",
                "selected none, the table reads up",
            },
            log);
    }

    /// <summary>Two targets overlap where the press lands; the one on top takes it.</summary>
    [Theory]
    [InlineData("an image made after a button", "none", "")]
    [InlineData("a button made after an image", "Top", "click Top")]
    [InlineData("a button made after a button", "Top", "click Top")]
    [InlineData("a button in a button", "Top", "click Top")]
    [InlineData("a button on a higher canvas made first", "Top", "click Top")]
    [InlineData("a hidden image made after a button", "Below", "click Below")]
    public void TheTopmostTargetTakesThePress(string overlap, string selected, string clicks)
    {
        using HeadlessHost host = HeadlessHost.Create();
        var log = new List<string>();
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        switch (overlap)
        {
            case "an image made after a button":
            case "a hidden image made after a button":
                Button(canvas, "Below", 0f, 0f, 400f, 300f, log);
                SceneObject image = Place(canvas, "Top", 100f, 100f, 200f, 150f);
                image.AddComponent<UIImage>().RaycastTarget = true;
                image.SetActive(overlap == "an image made after a button");
                break;
            case "a button made after an image":
                Place(canvas, "Below", 0f, 0f, 400f, 300f).AddComponent<UIImage>().RaycastTarget = true;
                Button(canvas, "Top", 100f, 100f, 200f, 150f, log);
                break;
            case "a button made after a button":
                Button(canvas, "Below", 0f, 0f, 400f, 300f, log);
                Button(canvas, "Top", 100f, 100f, 200f, 150f, log);
                break;
            case "a button in a button":
                Button(Button(canvas, "Below", 0f, 0f, 400f, 300f, log), "Top", 100f, 100f, 200f, 150f, log);
                break;
            case "a button on a higher canvas made first":
                SceneObject higher = MakeCanvas(host, "Higher", Canvas.UI_LAYER + 1);
                Button(higher, "Top", 100f, 100f, 200f, 150f, log);
                Button(canvas, "Below", 0f, 0f, 400f, 300f, log);
                break;
        }

        host.Pointer.Press(onButton);
        host.Step();
        string pressed = host.EventSystem.SelectedControl?.Name ?? "none";
        host.Pointer.Release();
        host.Step();

        Assert.Equal(selected, pressed);
        Assert.True(host.Input.PressOwnedByUi, "the press went to the table");
        Assert.Equal(clicks.Length == 0 ? System.Array.Empty<string>() : new[] { clicks }, log);
    }

    // A button lights up under the mouse only where it is what a press there would reach.
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("an image that takes presses", false)]
    [InlineData("an image that does not take presses", true)]
    [InlineData("a button on a higher canvas", false)]
    public void AButtonLightsUpUnderThePointerOnlyWhenNothingThatTakesPressesLiesOverIt(string over, bool lit)
    {
        using HeadlessHost host = HeadlessHost.Create();
        SceneObject canvas = MakeCanvas(host, "Canvas", Canvas.UI_LAYER);
        SceneObject button = Place(canvas, "Button", 100f, 100f, 200f, 150f);
        var fill = new Color(40, 60, 80);
        button.AddComponent<UIImage>().Color = fill;
        button.AddComponent<UIButton>();
        switch (over)
        {
            case "an image that takes presses":
            case "an image that does not take presses":
                UIImage dim = Place(canvas, "Dim", 0f, 0f, 800f, 600f).AddComponent<UIImage>();
                dim.Color = new Color(0, 0, 0, 100);
                dim.RaycastTarget = over == "an image that takes presses";
                break;
            case "a button on a higher canvas":
                Place(MakeCanvas(host, "Higher", Canvas.UI_LAYER + 1), "Top", 0f, 0f, 800f, 600f).AddComponent<UIButton>();
                break;
        }

        host.Pointer.Position = onButton;
        host.Step();

        Color drawn = System.Linq.Enumerable.First(host.BuildDrawList().Commands, c => c.Kind == DrawKind.Rect && c.Size.X == 100f).Tint;
        Assert.Equal(lit, drawn != fill);
    }

    /// <summary>A canvas whose units are the screen's pixels.</summary>
    private static SceneObject MakeCanvas(HeadlessHost host, string name, int layer)
    {
        SceneObject root = host.Scene.Create(name);
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceHeight = host.ScreenHeight;
        canvas.LayerOrder = layer;
        return root;
    }

    /// <summary>An object over the given rectangle of its parent, from its bottom-left corner.</summary>
    private static SceneObject Place(SceneObject parent, string name, float left, float bottom, float right, float top)
    {
        SceneObject node = parent.Scene.Create(name, parent);
        RectTransform rect = node.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(right, top);
        return node;
    }

    private static SceneObject Button(SceneObject parent, string name, float left, float bottom, float right, float top, List<string> log)
    {
        SceneObject node = Place(parent, name, left, bottom, right, top);
        node.AddComponent<UIButton>().OnClick = _ => log.Add("click " + name);
        return node;
    }

    /// <summary>The table: notes in every update the selected control and what its pointer reads report.</summary>
    private sealed class Probe : Component
    {
        public List<string> Log { get; set; } = new();

        public static Probe On(GameHost host, List<string> log)
        {
            Probe probe = host.Scene.Create("GameScene").AddComponent<Probe>();
            probe.Log = log;
            return probe;
        }

        protected internal override void Update()
        {
            string reads = Host.Input.GetPointerDown() ? "down" : Host.Input.GetPointerUp() ? "up" : Host.Input.GetPointerHeld() ? "held" : "nothing";
            if (Host.Input.RawPointerDown || Host.Input.RawPointerHeld || Host.Input.RawPointerUp)
            {
                Log.Add(string.Format(CultureInfo.InvariantCulture, "selected {0}, the table reads {1}", Host.EventSystem.SelectedControl?.Name ?? "none", reads));
            }
        }
    }
}
