using Klondike.Engine.Audio;
using Klondike.Engine.Drawing;
using Klondike.Engine.Input;

namespace Klondike.Engine.Hosting;

/// <summary>
/// What a host is made of; the headless host and the desktop backend differ only here. Every
/// host names all of its services: the stand-ins (silent audio, manual ticks, a recording URL
/// opener) come from <see cref="HeadlessHost"/> alone.
/// </summary>
public sealed class HostServices
{
    public required IClock Clock { get; init; }

    public required IInputSource Input { get; init; }

    public required IScreen Screen { get; init; }

    public required string DataDirectory { get; init; }

    /// <summary>The game's names for the log and the preferences store in <see cref="DataDirectory"/>.</summary>
    public required HostFileNames FileNames { get; init; }

    public IRenderer? Renderer { get; init; }

    public required IAudioDevice Audio { get; init; }

    public required ITickSource Ticks { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    public IFontRasterizer? Fonts { get; init; }

    public bool LogToConsole { get; init; } = true;

    public bool KeepLogLines { get; init; }
}
