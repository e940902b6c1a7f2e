namespace Klondike.Engine.Drawing;

/// <summary>Draws a finished frame; the headless host has none.</summary>
public interface IRenderer
{
    /// <summary>Draws the frame; <paramref name="previous"/> is the one drawn before it, or none for the first.</summary>
    void Render(DrawList frame, DrawList? previous);
}
