using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brindlecrest.Server.Tests;

/// <summary>The server program in a process of its own, for tests that kill it or limit what the process may open.</summary>
public static class ServerProcess
{
    /// <summary>Starts the server on loopback at <paramref name="port"/> and waits until "/health" answers.</summary>
    /// <param name="maxOpenFiles">when set, the process may hold no more file descriptors than this (prlimit).</param>
    public static async Task<Process> LaunchAsync(HttpClient http, int port, IEnumerable<string> arguments, int? maxOpenFiles = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll");
        var info = new ProcessStartInfo(maxOpenFiles is null ? "dotnet" : "prlimit") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args = [dll, "--urls", $"http://127.0.0.1:{port}", .. arguments];
        if (maxOpenFiles is { } files)
            args = [$"--nofile={files}:{files}", "dotnet", .. args];
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await http.GetStringAsync($"http://127.0.0.1:{port}/health")).Contains("OK", StringComparison.Ordinal))
                    return process;
            }
            catch (HttpRequestException) when (deadline.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>Asks the process to stop as a service manager would (SIGTERM) and gives the time it took to end.</summary>
    public static async Task<TimeSpan> TerminateAsync(Process process, TimeSpan patience)
    {
        var took = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        using var cancel = new CancellationTokenSource(patience);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        return took.Elapsed;
    }

    public static async Task StopAsync(Process process)
    {
        process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
