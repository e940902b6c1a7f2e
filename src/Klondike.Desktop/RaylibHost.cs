using Klondike.Platform.Hosting;
using Klondike.Platform.Net;

namespace Klondike.Desktop;

/// <summary>The frame loop in the real window: raylib's screen, pointer, drawing, fonts and sound.</summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibRenderer renderer;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly RaylibAudioDevice audio;
    private readonly FramePacer pacer;

    private RaylibHost(HostServices services, RaylibRenderer renderer, TextureCache textures, FontCache fonts, RaylibAudioDevice audio, SystemUrlOpener opener, FramePacer pacer)
        : base(services)
    {
        this.pacer = pacer;
        this.renderer = renderer;
        this.textures = textures;
        this.fonts = fonts;
        this.audio = audio;

        // The log exists only now, made by the host from its data folder.
        renderer.Log = Log;
        fonts.Log = Log;
        opener.Log = Log;
        Resources.Made += textures.PaintSoon;
        if (!audio.IsAvailable)
        {
            Log.Line("No audio device; the game plays without sound");
        }

        string? noHook = MouseButtonHook.Install();
        if (noHook != null)
        {
            Log.Line("Pointer taps shorter than a frame may be missed: " + noHook);
        }

        string? noWake = WindowEvents.Install(MouseButtonHook.Functions);
        if (noWake != null)
        {
            Log.Line("A still table looks for input at the frame rate: " + noWake);
        }

        string? noPart = SubBufferCopy.Find();
        if (noPart != null)
        {
            Log.Line("Every frame is drawn whole: " + noPart);
        }

        // An answer from the promotion server wakes a still table, which is waiting for it.
        HttpRequest.Finished += WindowEvents.Wake;
    }

    /// <summary>Waits between two frames as the last frame's plan allows, and takes the window's events.</summary>
    public void AwaitNextFrame() => pacer.AwaitNextFrame(this);

    /// <summary>A host on the open window, keeping its data in the given folder, with the window's fonts and the letters that paint the card art and measure captions.</summary>
    public static RaylibHost Create(string dataDirectory, FontCache fonts, RaylibFontRasterizer letters)
    {
        var clock = new StopwatchClock();
        var screen = new RaylibScreen(clock);
        var textures = new TextureCache();
        var renderer = new RaylibRenderer(screen, textures, fonts);
        var audio = new RaylibAudioDevice();
        var opener = new SystemUrlOpener();
        var services = new HostServices
        {
            Clock = clock,
            Input = new RaylibInput(screen),
            Screen = screen,
            DataDirectory = dataDirectory,
            Renderer = renderer,
            Audio = audio,
            Ticks = new SystemTickSource(),
            UrlOpener = opener,
            Fonts = letters,
        };
        return new RaylibHost(services, renderer, textures, fonts, audio, opener, new FramePacer(clock, screen));
    }

    public override void Dispose()
    {
        HttpRequest.Finished -= WindowEvents.Wake;
        WindowEvents.Uninstall();
        pacer.Dispose();
        renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
        audio.Dispose();
        base.Dispose();
    }
}
