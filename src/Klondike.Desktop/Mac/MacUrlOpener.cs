using Klondike.Desktop.Host;

namespace Klondike.Desktop.Mac;

/// <summary>Links on macOS, opened by its open command.</summary>
public sealed class MacUrlOpener : SystemUrlOpener
{
    public override void Open(string url) => OpenWith("open", url);

    // macOS has no command that names a scheme's program; its browsers take the web's own schemes.
    public override bool HasHandler(string scheme) => scheme is "http" or "https";
}
