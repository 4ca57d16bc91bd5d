/*
 * Looks for ICU once per process and keeps its normalising function with the two normaliser
 * instances. Nfkc and Nfd differ only in the instance they hand to Apply, which calls ICU and
 * tries again when the buffer was too small. Available has to be checked first, since both throw
 * without ICU.
 */
using System.Runtime.InteropServices;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// NFKC and NFD through the system's ICU library. The programs run with invariant globalization, in which
/// <see cref="string.Normalize()"/> leaves text as it is, so names go to ICU directly. <see cref="Available"/> is
/// false on a machine without ICU; callers then accept ASCII only.
/// </summary>
public static class UnicodeForms
{
    private const int BufferOverflow = 15;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetInstance(ref int error);

    /// <summary>
    /// Unicode passes the char arrays as UTF-16, which ICU reads and writes; length and capacity
    /// count UTF-16 units, not bytes.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl, CharSet = CharSet.Unicode)]
    private delegate int Normalise(nint normaliser, char[] source, int length, char[]? destination, int capacity, ref int error);

    private static readonly Icu? Library = Icu.Find();

    public static bool Available => Library is not null;

    public static string Nfkc(string text) => Apply(text, Library?.Nfkc);

    public static string Nfd(string text) => Apply(text, Library?.Nfd);

    private static string Apply(string text, nint? form)
    {
        if (Library is null || form is not { } normaliser)
            throw new InvalidOperationException("ICU is not available");
        if (text.Length == 0)
            return text;
        var source = text.ToCharArray();
        // Only a first guess: the single character U+FDFA gets room for 10, but its NFKC form
        // takes 18, so it needs a second pass.
        var capacity = text.Length * 2 + 8;
        while (true)
        {
            var destination = new char[capacity];
            // Reset on each pass, because ICU does nothing when handed a code that already shows
            // failure.
            var error = 0;
            var length = Library.Normalise(normaliser, source, source.Length, destination, capacity, ref error);
            if (error == BufferOverflow)
            {
                // On overflow ICU returns the full length it needs, so the next pass fits.
                capacity = length;
                continue;
            }
            // Negative codes are ICU warnings, and the result still counts.
            if (error > 0)
                throw new InvalidOperationException($"ICU normalisation failed with error {error}");
            return new string(destination, 0, length);
        }
    }

    private sealed record Icu(Normalise Normalise, nint Nfkc, nint Nfd)
    {
        // ICU names its library and symbols after its major version (unorm2_normalize_72), unless built without that renaming.
        public static Icu? Find()
        {
            // Newest first; a library that lacks a symbol or gives no instance is passed over for
            // an older one.
            for (var version = 90; version >= 50; version--)
            {
                if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var handle) && !NativeLibrary.TryLoad($"libicuuc.{version}.dylib", out handle))
                    continue;
                foreach (var suffix in new[] { "_" + version, "" })
                {
                    if (NativeLibrary.TryGetExport(handle, "unorm2_normalize" + suffix, out var normalise)
                        && NativeLibrary.TryGetExport(handle, "unorm2_getNFKCInstance" + suffix, out var nfkc)
                        && NativeLibrary.TryGetExport(handle, "unorm2_getNFDInstance" + suffix, out var nfd))
                    {
                        var error = 0;
                        var nfkcInstance = Marshal.GetDelegateForFunctionPointer<GetInstance>(nfkc)(ref error);
                        var nfdInstance = Marshal.GetDelegateForFunctionPointer<GetInstance>(nfd)(ref error);
                        if (error <= 0 && nfkcInstance != 0 && nfdInstance != 0)
                            return new Icu(Marshal.GetDelegateForFunctionPointer<Normalise>(normalise), nfkcInstance, nfdInstance);
                    }
                }
            }
            return null;
        }
    }
}
