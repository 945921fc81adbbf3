using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window library needs an X display (under
/// Wayland the X compatibility server provides one); opening a window without one crashes inside the library
/// instead of failing, so the host asks first.
/// </summary>
internal static unsafe class DisplayCheck
{
    public static bool CanOpenWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;   // let the window library report it
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return true;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
