using System.Runtime.InteropServices;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Keeps a connection of our own to the X display while the window is closed and opened again. A bare
/// X server (Xvfb, as in CI) resets when its last client leaves, and a window opened during the reset
/// fails; raylib then goes on and takes the process down. Does nothing without libX11 or a display.
/// </summary>
sealed unsafe class DisplayHold : IDisposable
{
    readonly IntPtr library;
    readonly IntPtr display;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;

    public DisplayHold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return;
        closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
        display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) closeDisplay(display);
    }
}
