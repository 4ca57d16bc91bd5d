using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Silences ALSA's own error printing. On a machine without a sound card every audio probe
/// prints dozens of lines to stderr; we report the missing device once ourselves instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export;
        setHandler(&Ignore);
    }
}
