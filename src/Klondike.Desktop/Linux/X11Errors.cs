using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Klondike.Desktop.Linux;

/// <summary>
/// The X errors that say the game's window or the display is gone. Xlib's default answer to them
/// ends the process on the spot, with nothing saved; here an error against the window marks it
/// lost for the loop to answer, and a lost display connection runs the game's last words before
/// the process ends.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const string Xlib = "libX11.so.6";

    // The errors that say a window or a drawing surface no longer exists.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    // Xlib calls its handlers through unmanaged entries, which can reach only static state.
    private static nuint window;
    private static nuint glDrawable;
    private static int lost;
    private static int errorCode;
    private static int errorRequest;
    private static Action? displayLost;

    /// <summary>True once an X error said the window or its drawing surface is gone: it was destroyed under the game.</summary>
    public static bool IsLost => Volatile.Read(ref lost) == 1;

    /// <summary>The error that marked the window lost, for the log.</summary>
    public static string LostReason => FormattableString.Invariant($"X error {Volatile.Read(ref errorCode)} from request {Volatile.Read(ref errorRequest)}");

    /// <summary>Puts the handlers in place for the window and its drawing surface; <paramref name="onDisplayLost"/> runs when the connection is gone.</summary>
    public static void Install(nuint gameWindow, nuint drawable, Action onDisplayLost)
    {
        window = gameWindow;
        glDrawable = drawable;
        displayLost = onDisplayLost;
        XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
        XSetIOErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnIOError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent on 64-bit Linux: resourceid at 16, error_code at 32, request_code at 33.
        nuint resource = *(nuint*)((byte*)error + 16);
        byte code = *((byte*)error + 32);
        if ((code == BadWindow || code == BadDrawable) && resource != 0 && (resource == window || resource == glDrawable))
        {
            Volatile.Write(ref errorCode, code);
            Volatile.Write(ref errorRequest, *((byte*)error + 33));
            Volatile.Write(ref lost, 1);
        }

        // Any other error is the window library's to handle; it is not worth ending the game for.
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnIOError(IntPtr display)
    {
        // Xlib ends the process when this returns, and no X call may be made from here: the game
        // saves what it can, then leaves on its own terms.
        Action? last = Interlocked.Exchange(ref displayLost, null);
        try
        {
            last?.Invoke();
        }
        catch (Exception error)
        {
            Console.Error.WriteLine("display lost: " + error.Message);
        }

        ExitNow(0);
        return 0;
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Xlib)]
    private static partial IntPtr XSetIOErrorHandler(IntPtr handler);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int status);
}
