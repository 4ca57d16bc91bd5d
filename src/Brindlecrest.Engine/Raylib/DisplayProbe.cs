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
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == 0)
                return $"the display \"{display}\" cannot be opened";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
