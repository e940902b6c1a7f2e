namespace Klondike.Engine.Hosting;

/// <summary>Opens a URL with the system's handler, passing it as one argument and never through a shell.</summary>
public interface IUrlOpener
{
    void Open(string url);

    /// <summary>True when the system has a program for links of this scheme ("market", "https").</summary>
    bool HasHandler(string scheme);
}
