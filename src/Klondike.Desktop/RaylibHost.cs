using Klondike.Platform.Hosting;

namespace Klondike.Desktop;

/// <summary>The frame loop in the real window: raylib's screen, pointer, drawing, fonts and sound.</summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibRenderer renderer;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly RaylibAudioDevice audio;
    private readonly WindowEvents events;
    private readonly FramePacer pacer;

    private RaylibHost(HostServices services, RaylibRenderer renderer, TextureCache textures, FontCache fonts, RaylibAudioDevice audio, SystemUrlOpener opener, MouseButtonHook hook, WindowEvents events, SubBufferCopy partialShow, FramePacer pacer)
        : base(services)
    {
        this.pacer = pacer;
        this.renderer = renderer;
        this.textures = textures;
        this.fonts = fonts;
        this.audio = audio;
        this.events = events;

        // The log exists only now, made by the host from its data folder.
        renderer.Log = Log;
        fonts.Log = Log;
        opener.Log = Log;
        Resources.Made += textures.PaintSoon;
        if (!audio.IsAvailable)
        {
            Log.Line("No audio device; the game plays without sound");
        }

        string? noHook = hook.Install();
        if (noHook != null)
        {
            Log.Line("Pointer taps shorter than a frame may be missed: " + noHook);
        }

        string? noWake = events.Install(hook.Functions);
        if (noWake != null)
        {
            Log.Line("A still table looks for input at the frame rate: " + noWake);
        }

        string? noPart = partialShow.Find();
        if (noPart != null)
        {
            Log.Line("Every frame is drawn whole: " + noPart);
        }

        // An answer from the promotion server wakes a still table, which is waiting for it; so does
        // a save that has landed, which a new layout waits for.
        Http.Finished += events.Wake;
        Files.Finished += events.Wake;
    }

    /// <summary>Ends a wait for events now, from any thread: something outside the window wants a frame.</summary>
    public void Wake() => events.Wake();

    /// <summary>Waits between two frames as the last frame's plan allows, and takes the window's events.</summary>
    public void AwaitNextFrame() => pacer.AwaitNextFrame(this);

    /// <summary>
    /// A host on the open window, keeping its data in the given folder under the game's file names,
    /// with the window's fonts, the letters that paint the card art and measure captions, and the
    /// button hook prepared while the window opened.
    /// </summary>
    public static RaylibHost Create(string dataDirectory, HostFileNames fileNames, FontCache fonts, RaylibFontRasterizer letters, MouseButtonHook hook)
    {
        var clock = new StopwatchClock();
        var screen = new RaylibScreen(clock);
        var textures = new TextureCache();
        var partialShow = new SubBufferCopy();
        var renderer = new RaylibRenderer(screen, textures, fonts, partialShow);
        var audio = new RaylibAudioDevice();
        var opener = new SystemUrlOpener();
        var events = new WindowEvents();
        var services = new HostServices
        {
            Clock = clock,
            Input = new RaylibInput(screen, hook),
            Screen = screen,
            DataDirectory = dataDirectory,
            FileNames = fileNames,
            Renderer = renderer,
            Audio = audio,
            Ticks = new SystemTickSource(),
            UrlOpener = opener,
            Fonts = letters,
        };
        return new RaylibHost(services, renderer, textures, fonts, audio, opener, hook, events, partialShow, new FramePacer(clock, screen, events));
    }

    public override void Dispose()
    {
        Http.Finished -= events.Wake;
        Files.Finished -= events.Wake;
        events.Uninstall();
        pacer.Dispose();
        renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
        audio.Dispose();
        base.Dispose();
    }
}
