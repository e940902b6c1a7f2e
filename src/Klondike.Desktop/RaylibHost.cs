using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>The frame loop in the real window: raylib's screen, pointer, drawing, fonts and sound.</summary>
public sealed class RaylibHost : GameHost
{
    private readonly RaylibRenderer renderer;
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly RaylibAudioDevice audio;

    private RaylibHost(HostServices services, RaylibRenderer renderer, TextureCache textures, FontCache fonts, RaylibAudioDevice audio, SystemUrlOpener opener)
        : base(services)
    {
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
    }

    /// <summary>A host on the open window, keeping its data in the given folder, with the system's fonts.</summary>
    public static RaylibHost Create(string dataDirectory, FontFiles fontFiles)
    {
        var clock = new StopwatchClock();
        var screen = new RaylibScreen(clock);
        var textures = new TextureCache();
        var fonts = new FontCache(fontFiles);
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
            Fonts = new RaylibFontRasterizer(fontFiles),
        };
        return new RaylibHost(services, renderer, textures, fonts, audio, opener);
    }

    public override void Dispose()
    {
        renderer.Dispose();
        textures.Dispose();
        fonts.Dispose();
        audio.Dispose();
        base.Dispose();
    }
}
