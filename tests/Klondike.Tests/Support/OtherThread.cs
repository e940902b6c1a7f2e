using System;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Klondike.Tests.Support;

/// <summary>Runs a piece of a test on a thread of its own and waits for it, as a second test running beside this one would.</summary>
public static class OtherThread
{
    public static void Run(Action work)
    {
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception error)
            {
                fault = error;
            }
        });
        thread.Start();
        thread.Join();
        if (fault != null)
        {
            ExceptionDispatchInfo.Capture(fault).Throw();
        }
    }
}
