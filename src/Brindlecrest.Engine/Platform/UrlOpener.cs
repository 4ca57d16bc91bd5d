using System.Diagnostics;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// Opens web pages in the desktop's browser. Only absolute http and https URLs are opened, and the URL
/// goes to the opener as one argument, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    private readonly Action<string, string> _launch;

    /// <param name="launch">Starts a program with one argument; the default starts a real process.</param>
    public UrlOpener(Action<string, string>? launch = null)
    {
        _launch = launch ?? StartProcess;
    }

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            EngineLog.Warning($"Refused to open \"{url}\": only http and https pages are opened");
            return false;
        }
        string opener = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            _launch(opener, uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Cannot open {uri.GetLeftPart(UriPartial.Path)} with {opener}: {e.Message}");
            return false;
        }
    }

    private static void StartProcess(string program, string argument)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        var process = Process.Start(start);
        // Waited for in the background so the finished opener is reaped.
        _ = process?.WaitForExitAsync().ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
    }
}
