using System;
using System.IO;
using System.Numerics;
using Klondike.Engine.Audio;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;

namespace Klondike.Engine.Hosting;

/// <summary>
/// The frame loop with a manual clock, a scripted pointer, a fixed screen and, unless given a
/// renderer, no drawing.
/// Tests step it frame by frame on their own thread.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The frame step of the manual clock, 60 frames a second.</summary>
    public const float FRAME_STEP = 1f / 60f;

    private readonly bool ownsDirectory;

    private HeadlessHost(HostServices services, ManualClock clock, ScriptedInput pointer, FixedScreen screen, bool ownsDirectory)
        : base(services)
    {
        Clock = clock;
        Pointer = pointer;
        FixedScreen = screen;
        this.ownsDirectory = ownsDirectory;
    }

    public ManualClock Clock { get; }

    public ScriptedInput Pointer { get; }

    public FixedScreen FixedScreen { get; }

    public ManualTickSource ManualTicks => (ManualTickSource)Ticks;

    public RecordingUrlOpener OpenedUrls => (RecordingUrlOpener)UrlOpener;

    public SilentAudioDevice Speaker => (SilentAudioDevice)Audio;

    /// <summary>
    /// True, as made: each frame ends once the data folder's writer has put that frame's saves on
    /// the disk, so what a test reads after a frame is what the frame saved, however fast frames
    /// run. False leaves the writer to its own pace, as on the desktop, where no frame waits for it.
    /// </summary>
    public bool WritesLandEachFrame { get; set; } = true;

    /// <summary>
    /// A host on a fresh temporary data directory (its name starting with the prefix given), or on
    /// the given one (kept afterwards), its log and preferences under the game's names if given.
    /// With a font, art that paints letters uses it; with a renderer it builds and hands out the
    /// frames that must be drawn, as a windowed host does.
    /// </summary>
    public static HeadlessHost Create(int width = 1280, int height = 720, string? dataDirectory = null, int ticks = 12345, IFontRasterizer? fonts = null, IRenderer? renderer = null, HostFileNames? fileNames = null, string temporaryPrefix = "headless-host-")
    {
        bool owns = dataDirectory == null;
        string directory = dataDirectory ?? Path.Combine(Path.GetTempPath(), temporaryPrefix + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var pointer = new ScriptedInput();
        var screen = new FixedScreen(width, height);
        var services = new HostServices
        {
            Clock = clock,
            Input = pointer,
            Screen = screen,
            DataDirectory = directory,
            FileNames = fileNames ?? HostFileNames.Headless,
            Audio = new SilentAudioDevice(),
            Ticks = new ManualTickSource { Milliseconds = ticks },
            UrlOpener = new RecordingUrlOpener(),
            LogToConsole = false,
            KeepLogLines = true,
            Fonts = fonts,
            Renderer = renderer,
        };
        return new HeadlessHost(services, clock, pointer, screen, owns);
    }

    /// <summary>Runs frames, moving the clock one step before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FRAME_STEP);
            RunFrame();
            if (WritesLandEachFrame)
            {
                Files.Flush();
            }
        }
    }

    /// <summary>Runs frames until the given number of seconds has passed on the clock.</summary>
    public void Advance(float seconds)
    {
        float end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-6f)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; false when the frame limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>A world point as screen pixels through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        Camera camera = MainCamera ?? throw new InvalidOperationException("no camera in the scene");
        return camera.WorldToScreen(world);
    }

    /// <summary>Presses at a world point; the press is seen in the next frame.</summary>
    public void PressAt(Vector3 world) => Pointer.Press(ToScreen(world));

    public void MovePointerTo(Vector3 world) => Pointer.Position = ToScreen(world);

    /// <summary>Presses the secondary button at a world point; the press is seen in the next frame.</summary>
    public void PressSecondaryAt(Vector3 world) => Pointer.PressSecondary(ToScreen(world));

    public void ReleasePointer() => Pointer.Release();

    /// <summary>Press, move in steps, release: a whole drag through the pointer.</summary>
    public void Drag(Vector3 from, Vector3 to, int steps = 6)
    {
        PressAt(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            MovePointerTo(Vector3.Lerp(from, to, (float)i / steps));
            Step();
        }

        ReleasePointer();
        Step();
    }

    /// <summary>Press and release at a world point, one frame apart.</summary>
    public void Tap(Vector3 world)
    {
        PressAt(world);
        ReleasePointer();
        Step(2);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ownsDirectory && Directory.Exists(DataDirectory))
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still open by the OS; the temporary folder is left behind.
            }
        }
    }
}
