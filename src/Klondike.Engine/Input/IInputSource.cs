namespace Klondike.Engine.Input;

/// <summary>Samples the pointer and keys once per frame; no press may be lost between frames.</summary>
public interface IInputSource
{
    InputFrame Sample();
}
