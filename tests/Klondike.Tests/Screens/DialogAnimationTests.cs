using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Klondike.Engine.Drawing;
using Klondike.Engine.Hosting;
using Klondike.Engine.Scenes;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;
using Klondike.Screens;
using Klondike.Tests.Support;
using Xunit;

namespace Klondike.Tests.Screens;

public class DialogAnimationTests
{
    private const float Frame = HeadlessHost.FRAME_STEP;
    private const float Slack = 1e-4f;

    [Fact]
    public void OpenGrowsPastFullSizeThenSettlesAndOnlyThenCallsBack()
    {
        using Table table = Table.Start();
        (HeadlessHost host, UserInterface ui, UIHelpers helpers) = Parts(table);
        SceneObject panel = ui.gameMenuUI;
        panel.SetActive(true);
        panel.LocalScale = new Vector3(0.5f);
        float? calledAt = null;
        int calls = 0;

        float start = host.Time;
        ui.StartTask(helpers.DialogOpenCorotine(panel, () =>
        {
            calls++;
            calledAt = host.Time;
        }));
        Assert.Equal(0f, panel.LocalScale.X);

        List<(float Time, float Scale, bool Called)> frames = Run(host, panel, 40, () => calls > 0);

        (float Time, float Scale, bool Called) peak = frames.First(f => f.Scale == 1.15f);
        Assert.InRange(peak.Time, start + 0.15f - Slack, start + 0.15f + Frame + Slack);
        Assert.All(frames.TakeWhile(f => f.Scale != 1.15f), f => Assert.True(f.Scale < 1.15f));
        Assert.All(frames.SkipWhile(f => f.Scale != 1.15f).TakeWhile(f => f.Scale != 1f), f => Assert.InRange(f.Scale, 1f, 1.15f));
        Assert.Equal(1, calls);
        Assert.InRange(calledAt!.Value, start + 0.27f - Slack, start + 0.27f + 3 * Frame + Slack);
        Assert.All(frames.Where(f => f.Time < start + 0.27f - Slack), f => Assert.False(f.Called));
        Assert.Equal(new Vector3(1f), panel.LocalScale);
    }

    [Fact]
    public void CloseStartsFromFullSizeAndLeavesThePanelActiveAtNothing()
    {
        using Table table = Table.Start();
        (HeadlessHost host, UserInterface ui, UIHelpers helpers) = Parts(table);
        SceneObject panel = ui.gameMenuUI;
        panel.SetActive(true);
        panel.LocalScale = new Vector3(0.3f);
        float? calledAt = null;

        float start = host.Time;
        ui.StartTask(helpers.DialogCloseCorotine(panel, () => calledAt = host.Time));
        Assert.Equal(1f, panel.LocalScale.X);
        Run(host, panel, 20, () => false);

        Assert.InRange(calledAt!.Value, start + 0.1f - Slack, start + 0.1f + 3 * Frame + Slack);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new Vector3(0f), panel.LocalScale);
    }

    [Fact]
    public void TweenToTheValueItStartsAtEndsInItsFirstStep()
    {
        using Table table = Table.Start();
        (_, UserInterface ui, UIHelpers helpers) = Parts(table);

        FrameTask tween = ui.StartTask(helpers.ScaleToCorotine(ui.gameMenuUI, 0.7f, 0.7f, 1f));

        Assert.True(tween.IsDone);
        Assert.Equal(new Vector3(0.7f), ui.gameMenuUI.LocalScale);
    }

    [Fact]
    public void PulseBetweenEqualScalesKeepsRunningWithoutHangingTheFrame()
    {
        using Table table = Table.Start();
        (HeadlessHost host, UserInterface ui, UIHelpers helpers) = Parts(table);

        FrameTask pulse = ui.StartTask(helpers.Pulse(ui.gameMenuUI, 1f, 1f, 0.1f));
        host.Step(3);

        Assert.False(pulse.IsDone);
        Assert.Equal(1f, ui.gameMenuUI.LocalScale.X);
    }

    [Fact]
    public void FadeKeepsItsOwnColourAndEndsAtTheTargetAlpha()
    {
        using Table table = Table.Start();
        (HeadlessHost host, UserInterface ui, _) = Parts(table);
        UIImage image = ui.gameMenuUI.GetRequiredComponent<UIImage>();
        image.Color = new Color(10, 20, 30, 200);

        FrameTask fade = ui.StartTask(UIHelpers.FadeToCotorine(image, 1f, 0f, 0.1f));
        Assert.Equal(new Color(10, 20, 30, 255), image.Color);
        host.Step(2);
        image.Color = new Color(250, 0, 0, 255);
        host.Step(12);

        Assert.True(fade.IsDone);
        Assert.Equal(new Color(10, 20, 30, 0), image.Color);
    }

    private static (HeadlessHost Host, UserInterface Ui, UIHelpers Helpers) Parts(Table table)
    {
        UserInterface ui = Ui.Controller(table.Host);
        return (table.Host, ui, ui.GameObject.GetRequiredComponent<UIHelpers>());
    }

    private static List<(float Time, float Scale, bool Called)> Run(HeadlessHost host, SceneObject panel, int frames, System.Func<bool> called)
    {
        var seen = new List<(float, float, bool)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add((host.Time, panel.LocalScale.X, called()));
        }

        return seen;
    }
}
