using System;
using System.Collections.Generic;
using System.IO;
using Klondike.Engine.Audio;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;
using Klondike.Engine.Net;
using Klondike.Engine.Scenes;
using Klondike.Engine.Storage;
using Klondike.Engine.Tasks;
using Klondike.Engine.UI;

namespace Klondike.Engine.Hosting;

/// <summary>
/// Owns the frame loop: input, UI routing, starts, updates, frame tasks, clicks, drawing,
/// end-of-frame tasks, then destruction, scene loads and quitting, in that order.
/// </summary>
public class GameHost : IDisposable
{
    private readonly HostServices services;
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new();
    private readonly List<Component> frameComponents = new();
    private readonly List<IDrawLayer> drawLayers = new();
    private readonly DrawList drawList = new();
    private readonly DrawList drawnList = new();
    private readonly DrawList restList = new();
    private string? pendingScene;
    private bool hasFrame;
    private bool hasDrawn;
    private bool invalidated;
    private bool hiddenAtLastFrame;
    private float wakeAt = float.PositiveInfinity;

    public GameHost(HostServices services)
    {
        this.services = services;
        DataDirectory = services.DataDirectory;
        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The game is played all the same, without saving; the log file cannot open there either and says so.
            Console.Error.WriteLine("data folder unavailable: " + error.Message);
        }

        Log = new GameLog(Path.Combine(DataDirectory, services.FileNames.Log), services.LogToConsole, services.KeepLogLines);
        Files = new DataFiles(Log);
        Preferences = new Preferences(Path.Combine(DataDirectory, services.FileNames.Preferences), Log, Files);
        Scene = new Scene(this);
        Tasks = new TaskScheduler(this);
        Resources = new ResourceLoader(this);
        LayOutAtWindowSize();
        drawLayers.Add(new WorldLayer(this));
    }

    /// <summary>Engine clock: seconds since start, taken at the start of the frame.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds between the start of the previous frame and this one.</summary>
    public float FrameTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// The size the scene is laid out and drawn at, in pixels: the window's settled size when the
    /// scene was loaded. A window of another size shows its frames letterboxed until a scene is
    /// loaded for the new size, so what is drawn is always laid out for one size, bar and table alike.
    /// </summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The window's settled size right now, which the next scene load lays out at.</summary>
    public int WindowWidth => services.Screen.Width;

    public int WindowHeight => services.Screen.Height;

    public Scene Scene { get; }

    public TaskScheduler Tasks { get; }

    public InputState Input { get; } = new();

    public EventSystem EventSystem { get; } = new();

    public Preferences Preferences { get; }

    public ResourceLoader Resources { get; }

    public GameLog Log { get; }

    /// <summary>This host's HTTP requests.</summary>
    public HttpRequests Http { get; } = new();

    /// <summary>Reads and writes the game's files in the data directory; a failed write is told once.</summary>
    public DataFiles Files { get; }

    public string DataDirectory { get; }

    public ITickSource Ticks => services.Ticks;

    public IUrlOpener UrlOpener => services.UrlOpener;

    public IAudioDevice Audio => services.Audio;

    public IFontRasterizer? Fonts => services.Fonts;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// True when the window was out of sight (minimised, on another desktop) at this frame's start
    /// or at the last one's: the time between the two was not the player's.
    /// </summary>
    public bool WindowHidden { get; private set; }

    /// <summary>The drawing of the last frame; empty on a host that does not draw.</summary>
    public DrawList LastFrame => drawList;

    /// <summary>What the last frame decided: whether it was drawn and how long the backend may wait for input.</summary>
    public FramePlan Plan { get; private set; }

    /// <summary>The first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Camera camera in Scene.FindComponents<Camera>())
            {
                if (camera.GameObject.ActiveInHierarchy)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    /// <summary>Loads a scene at once; for starting the game before the first frame.</summary>
    public void LoadSceneNow(string name)
    {
        pendingScene = null;
        if (!sceneBuilders.TryGetValue(name, out Action<Scene>? build))
        {
            throw new ArgumentException("no scene named " + name, nameof(name));
        }

        Scene.Unload();
        LayOutAtWindowSize();
        Scene.Name = name;
        Scene.BeginBatch();
        try
        {
            build(Scene);
        }
        finally
        {
            Scene.EndBatch();
        }

        // A newcomer that gave up its role in its creation pass leaves before the first frame.
        Scene.FlushDestroyed();
    }

    // A scene is laid out for the window as it is when the scene loads, and drawn at that size.
    private void LayOutAtWindowSize()
    {
        ScreenWidth = services.Screen.Width;
        ScreenHeight = services.Screen.Height;
        services.Screen.FramesAt(ScreenWidth, ScreenHeight);
    }

    public void AddDrawLayer(IDrawLayer layer)
    {
        drawLayers.Add(layer);
        drawLayers.Sort((a, b) => a.LayerOrder.CompareTo(b.LayerOrder));
    }

    public void RemoveDrawLayer(IDrawLayer layer) => drawLayers.Remove(layer);

    public void Quit() => QuitRequested = true;

    /// <summary>The player closed the window: every started component hears it once, then the loop ends.</summary>
    public void WindowClosed()
    {
        if (QuitRequested)
        {
            return;
        }

        frameComponents.Clear();
        frameComponents.AddRange(Scene.AllComponents);
        foreach (Component component in frameComponents)
        {
            if (component.HasStarted && IsLive(component))
            {
                Guard(component.OnApplicationQuit, component);
            }
        }

        QuitRequested = true;
    }

    /// <summary>The window's picture was lost (uncovered, resized): the next frame is drawn whatever it shows.</summary>
    public void Invalidate() => invalidated = true;

    /// <summary>
    /// Asks for a frame once the engine clock reaches the time, though nothing else moves: for a
    /// picture that changes with time, such as a clock. It holds for the wait after this frame.
    /// </summary>
    public void WakeAt(float time) => wakeAt = Math.Min(wakeAt, time);

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        float now = services.Clock.Now;
        FrameTime = hasFrame ? now - Time : 0f;
        Time = now;
        hasFrame = true;
        wakeAt = float.PositiveInfinity;

        // The screen says whether the window can be seen; shown again, it gets a whole frame.
        bool hidden = services.Screen.Hidden;
        bool hiddenChanged = hidden != hiddenAtLastFrame;
        bool shownAgain = hiddenAtLastFrame && !hidden;
        invalidated |= hiddenAtLastFrame && !hidden;
        WindowHidden = hidden || hiddenAtLastFrame;
        hiddenAtLastFrame = hidden;

        // Saves finished by the writer since the last frame: a failure is told here, on the loop.
        Files.Report();

        Input.Begin(services.Input.Sample());
        EventSystem.RoutePress(Input);

        bool controlHeld = EventSystem.Selected != null;

        StartNewComponents();
        if (hiddenChanged)
        {
            TellHidden(hidden);
        }

        foreach (Component component in frameComponents)
        {
            if (component.WantsUpdate && component.HasStarted && component.Enabled && IsLive(component))
            {
                Guard(component.Update, component);
            }
        }

        Tasks.ResumeWaiting();

        IRaycastTarget? clicked = EventSystem.AfterUpdate(Input);

        // A key read by a component updated later (the UI after the world) changes what those updated
        // earlier see only in the next frame, which must follow at once; so does a control let go, and
        // the window's return, whose frame still stands for the time away: the clock runs from the next.
        bool seeAgain = Input.AnyKeyDown || (controlHeld && EventSystem.Selected == null) || shownAgain;
        if (clicked != null)
        {
            try
            {
                clicked.Click();
            }
            catch (Exception error)
            {
                LogException(error, null);
            }
        }

        // Whatever an update, a task or a click has made starts before it can be drawn.
        StartNewComponents();

        bool drawn = DrawIfChanged();

        Tasks.ResumeEndOfFrame();

        bool changesScene = Scene.HasPendingDestroy || pendingScene != null;
        Scene.FlushDestroyed();
        if (pendingScene != null)
        {
            LoadSceneNow(pendingScene);
        }

        FrameCount++;
        // A host that does not draw (the tests') steps frames on its own and never waits.
        Plan = new FramePlan(drawn, changesScene || seeAgain || services.Renderer == null ? 0f : WaitAllowed());
    }

    /// <summary>Fills the draw list for the present frame.</summary>
    public DrawList BuildDrawList() => BuildInto(drawList);

    private DrawList BuildInto(DrawList list)
    {
        list.Reset(ScreenWidth, ScreenHeight);
        foreach (IDrawLayer layer in drawLayers)
        {
            layer.AppendDraws(list);
        }

        return list;
    }

    /// <summary>Draws the frame unless it shows exactly what the last drawn one showed and nothing was lost.</summary>
    private bool DrawIfChanged()
    {
        if (services.Renderer == null)
        {
            return false;
        }

        BuildDrawList();
        if (hasDrawn && !invalidated && drawList.SameAs(drawnList))
        {
            return false;
        }

        // An invalidated window holds nothing to draw over: it gets the whole frame.
        services.Renderer.Render(drawList, hasDrawn && !invalidated ? drawnList : null);
        invalidated = false;
        hasDrawn = true;
        drawnList.CopyFrom(drawList);
        return true;
    }

    /// <summary>How long after this frame's start the next frame may wait: until the next due moment, or for input alone.</summary>
    private float WaitAllowed()
    {
        if (Input.MoreQueued || Tasks.NeedsNextFrame() || HasUnstarted() || !ShowsRest())
        {
            return 0f;
        }

        float due = Math.Min(wakeAt, Tasks.NextResume());
        return float.IsPositiveInfinity(due) ? due : Math.Max(0f, due - Time);
    }

    /// <summary>
    /// True when the window shows the game as it now stands. What changed after the drawing (the last
    /// step of a motion, a sprite changed as it ends, anything a task did at the end of the frame) is
    /// drawn by the next frame, which follows at once.
    /// </summary>
    private bool ShowsRest() => !hasDrawn || BuildInto(restList).SameAs(drawnList);

    /// <summary>A component made late in the frame starts in the next one, which must not wait.</summary>
    private bool HasUnstarted()
    {
        foreach (Component component in Scene.AllComponents)
        {
            if (IsDueToStart(component))
            {
                return true;
            }
        }

        return false;
    }

    public virtual void Dispose()
    {
        // The run ends: every object leaves, so single instances and sound hub subscriptions end with it.
        Scene.UnloadAll();

        // The last saves are on the disk before the game is gone.
        Files.Flush();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }

    internal void Guard(Action call, Component component)
    {
        try
        {
            call();
        }
        catch (Exception error)
        {
            LogException(error, component);
        }
    }

    internal void LogException(Exception error, Component? component)
    {
        string where = component == null ? "UI" : component.GetType().Name + " on " + component.GameObject.Name;

        // The loop's own way out of a fault must never fault: an exception's message or stack can throw too.
        try
        {
            string frame = error.StackTrace?.Split('\n')[0].Trim() ?? string.Empty;
            Log.Line($"Exception in {where}: {error.GetType().Name}: {error.Message} {frame}");
        }
        catch (Exception unreadable)
        {
            Log.Line($"Exception in {where}: {error.GetType().Name}, its text unreadable ({unreadable.GetType().Name})");
        }
    }

    // Every started component hears that the window went out of sight or came back, before the frame's updates.
    private void TellHidden(bool hidden)
    {
        foreach (Component component in frameComponents)
        {
            if (component.HasStarted && IsLive(component))
            {
                Guard(() => component.OnApplicationPause(hidden), component);
            }
        }
    }

    /// <summary>
    /// Gives every live component that has not started its before-the-first-frame call, in creation
    /// order, and those made by these calls too; leaves the frame's components in the update list.
    /// </summary>
    private void StartNewComponents()
    {
        bool started;
        do
        {
            started = false;
            frameComponents.Clear();
            frameComponents.AddRange(Scene.AllComponents);
            foreach (Component component in frameComponents)
            {
                if (IsDueToStart(component))
                {
                    component.HasStarted = true;
                    started = true;
                    Guard(component.Start, component);
                }
            }
        }
        while (started);
    }

    private static bool IsLive(Component component) => !component.GameObject.IsDestroyed && component.GameObject.ActiveInHierarchy;

    private static bool IsDueToStart(Component component) => !component.HasStarted && component.HasAwoken && component.Enabled && IsLive(component);
}
