using System.Runtime.InteropServices;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Checks that an X display can be opened before the window is made: the windowing layer crashes the process
/// when it cannot reach one, and the player should get a plain message instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is reachable (or the platform is not X11-based), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set); run it in a desktop session, or under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library is missing; install it with 'sudo apt-get install -y libx11-6'";
        // The library and the connection stay open: an X server with no clients left resets itself (Xvfb does),
        // and the window opened next would then find no display.
        var initThreads = (delegate* unmanaged[Cdecl]<int>)NativeLibrary.GetExport(x11, "XInitThreads");
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        // Thread support must be switched on before any display is opened, as the windowing layer expects it.
        initThreads();
        if (open(null) == 0)
            return $"the display \"{display}\" cannot be opened";
        return null;
    }
}
