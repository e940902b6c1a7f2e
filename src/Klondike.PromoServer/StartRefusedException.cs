using System;

namespace Klondike.PromoServer;

/// <summary>The server cannot start as set up; the message is the one line the operator is shown.</summary>
internal sealed class StartRefusedException : Exception
{
    public StartRefusedException(string message)
        : base(message)
    {
    }
}
