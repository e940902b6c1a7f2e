using System;
using Klondike.Desktop.Fonts;
using Klondike.Desktop.Rendering;
using Klondike.Engine.Hosting;

namespace Klondike.Desktop.Host;

/// <summary>The frame loop in the real window: raylib's screen, pointer, drawing, fonts and sound.</summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibRenderer renderer;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly RaylibAudioDevice audio;
    private readonly FramePacer pacer;

    private RaylibHost(HostServices services, RaylibRenderer renderer, TextureCache textures, FontCache fonts, RaylibAudioDevice audio, SystemUrlOpener opener, FramePacer pacer, INativeWindow window)
        : base(services)
    {
        Window = window;
        this.pacer = pacer;
        this.renderer = renderer;
        this.textures = textures;
        this.fonts = fonts;
        this.audio = audio;

        // The log exists only now, made by the host from its data folder.
        Log.Line("Klondike " + GameVersion.Text);
        renderer.Log = Log;
        fonts.Log = Log;
        opener.Log = Log;
        audio.Log = Log;
        Resources.Made += textures.PaintSoon;

        string? noHook = window.CatchButtons();
        if (noHook != null)
        {
            Log.Line("Pointer taps shorter than a frame may be missed: " + noHook);
        }

        string? noWake = window.CatchEvents();
        if (noWake != null)
        {
            Log.Line("A still table looks for input at the frame rate: " + noWake);
        }

        string? noPart = window.FindPartialShow();
        if (noPart != null)
        {
            Log.Line("Frames are shown whole, changes drawn into a kept copy: " + noPart);
        }

        string? noWatch = window.Watch(OnDisplayLost);
        if (noWatch != null)
        {
            Log.Line("A lost window ends the game unsaved: " + noWatch);
        }

        // An answer from the promotion server wakes a still table, which is waiting for it; so does
        // a save that has landed, which a new layout waits for.
        Http.Finished += window.Wake;
        Files.Finished += window.Wake;
    }

    /// <summary>True once a frame has been drawn and shown in the window.</summary>
    public bool HasShownFrame => renderer.HasShownFrame;

    /// <summary>Starts the sound device, which the first frame does not wait for.</summary>
    public void StartAudio() => audio.Start();

    /// <summary>The game's last words when the display connection is lost: save, log, no window calls.</summary>
    public Action? DisplayLost { get; set; }

    /// <summary>The window as its own system has it.</summary>
    public INativeWindow Window { get; }

    /// <summary>Ends the wait for events at once; safe from any thread.</summary>
    public void Wake() => Window.Wake();

    /// <summary>Waits between two frames as the last frame's plan allows, and takes the window's events.</summary>
    public void AwaitNextFrame()
    {
        audio.PlayWaiting();
        pacer.AwaitNextFrame(this);
    }

    /// <summary>
    /// A host on the open window, keeping its data in the given folder under the game's file names,
    /// with the window's fonts, the letters that paint the card art and measure captions, the
    /// window's own side prepared while it opened, the system's opener for links, and the largest
    /// size the game draws at: the screen's (none when it is not known).
    /// </summary>
    public static RaylibHost Create(string dataDirectory, HostFileNames fileNames, FontCache fonts, RaylibFontRasterizer letters, INativeWindow window, SystemUrlOpener opener, (int Width, int Height)? largest = null)
    {
        var clock = new StopwatchClock();
        var screen = new RaylibScreen(clock, window, largest);
        var textures = new TextureCache();
        var renderer = new RaylibRenderer(screen, textures, fonts, window);
        var audio = new RaylibAudioDevice();
        var services = new HostServices
        {
            Clock = clock,
            Input = new RaylibInput(screen, window),
            Screen = screen,
            DataDirectory = dataDirectory,
            FileNames = fileNames,
            Renderer = renderer,
            Audio = audio,
            Ticks = new SystemTickSource(),
            UrlOpener = opener,
            Fonts = letters,
        };
        return new RaylibHost(services, renderer, textures, fonts, audio, opener, new FramePacer(clock, screen, window, renderer), window);
    }

    private void OnDisplayLost() => DisplayLost?.Invoke();

    public override void Dispose()
    {
        Http.Finished -= Window.Wake;
        Files.Finished -= Window.Wake;
        Window.StopWaking();
        pacer.Dispose();
        renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
        audio.Dispose();
        base.Dispose();
    }
}
