using System;
using System.Runtime.InteropServices;

namespace Klondike.Desktop.Windows;

/// <summary>The few documented Windows calls the Windows build makes: its window's procedure and a posted wake-up.</summary>
internal static partial class WindowsNative
{
    public const int GWLP_WNDPROC = -4;
    public const uint WM_NULL = 0x0000;
    public const uint WM_PAINT = 0x000F;
    public const uint WM_LBUTTONDOWN = 0x0201;
    public const uint WM_LBUTTONUP = 0x0202;
    public const uint WM_LBUTTONDBLCLK = 0x0203;

    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    public static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    public static partial IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [LibraryImport("user32.dll", EntryPoint = "PostMessageW", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool PostMessageW(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
