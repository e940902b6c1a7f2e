namespace Klondike.Engine.Drawing;

/// <summary>A layer that adds its draws to the frame; layers draw in ascending order.</summary>
public interface IDrawLayer
{
    /// <summary>World is 0, the UI canvas 100, overlays over the UI 200.</summary>
    int LayerOrder { get; }

    void AppendDraws(DrawList list);
}
