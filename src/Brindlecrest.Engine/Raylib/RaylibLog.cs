using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brindlecrest.Engine.Raylib;

/// <summary>
/// Sends Raylib's own messages (warnings and errors only) to the engine log instead of standard output,
/// so they land in the diagnostic log file with everything else.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // The messages arrive as a C format string and a va_list; formatting them needs the C library's vsnprintf,
        // whose va_list passing is known for x64 Linux only. Elsewhere Raylib keeps printing them itself.
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            Rl.SetTraceLogCallback(&Write);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FormatV(byte* buffer, nuint size, sbyte* format, nint args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // An exception must not unwind into native code: that would end the process.
        try
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var length = FormatV(buffer, size, format, (nint)args);
            var text = "Raylib: " + Marshal.PtrToStringUTF8((nint)buffer, Math.Clamp(length, 0, size - 1));
            if ((TraceLogLevel)level >= TraceLogLevel.Error)
                EngineLog.Error(text);
            else if ((TraceLogLevel)level >= TraceLogLevel.Warning)
                EngineLog.Warning(text);
        }
        catch (Exception)
        {
        }
    }
}
