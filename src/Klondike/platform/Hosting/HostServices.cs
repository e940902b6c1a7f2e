/*
 * Bundles the services a host is built from, fixed once initialised. Clock, input, screen and data
 * directory must be given; audio, ticks and URL opener fall back to silent, manual and recording
 * versions, while renderer and fonts stay null unless set.
 */
using Klondike.Platform.Audio;
using Klondike.Platform.Drawing;
using Klondike.Platform.Input;

namespace Klondike.Platform.Hosting;

/// <summary>What a host is made of; the headless host and the desktop backend differ only here.</summary>
public sealed class HostServices
{
    public required IClock Clock { get; init; }

    public required IInputSource Input { get; init; }

    public required IScreen Screen { get; init; }

    public required string DataDirectory { get; init; }

    public IRenderer? Renderer { get; init; }

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    public ITickSource Ticks { get; init; } = new ManualTickSource();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public IFontRasterizer? Fonts { get; init; }

    public bool LogToConsole { get; init; } = true;

    public bool KeepLogLines { get; init; }
}
