using System;

namespace Klondike.Game.Art;

/// <summary>The card art does not give a whole deck; the table refuses to start on it.</summary>
public sealed class BrokenCardArtException : Exception
{
    public BrokenCardArtException(string message)
        : base(message)
    {
    }
}
