namespace Klondike.Platform.Drawing;

/// <summary>Draws a finished frame; the headless host has none.</summary>
public interface IRenderer
{
    void Render(DrawList frame);
}
