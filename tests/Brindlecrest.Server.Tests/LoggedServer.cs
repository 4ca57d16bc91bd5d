using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brindlecrest.Server.Tests;

/// <summary>The server program in a process of its own whose every output line is kept, for tests that read its log or kill it.</summary>
public sealed class LoggedServer : IAsyncDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    private LoggedServer(int port) => BaseUrl = $"http://127.0.0.1:{port}";

    public string BaseUrl { get; }
    public Process Process { get; private set; } = null!;
    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>Starts the server on a free loopback port and waits until "/health" answers.</summary>
    /// <param name="launcher">a program and its first arguments that run the server's command line given after them</param>
    public static async Task<LoggedServer> StartAsync(IEnumerable<string> arguments, string[]? launcher = null)
    {
        var server = new LoggedServer(ServerProcess.FreePort());
        string[] command = [.. launcher ?? [], "dotnet", Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll"), "--urls", server.BaseUrl, .. arguments];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command[1..])
            info.ArgumentList.Add(arg);
        server.Process = Process.Start(info)!;
        server.Process.OutputDataReceived += (_, e) => { if (e.Data is not null) server._lines.Enqueue(e.Data); };
        server.Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) server._lines.Enqueue(e.Data); };
        server.Process.BeginOutputReadLine();
        server.Process.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if ((await http.GetStringAsync(server.BaseUrl + "/health")).Contains("OK", StringComparison.Ordinal))
                    return server;
            }
            catch (Exception e) when ((e is HttpRequestException or TaskCanceledException) && waited.Elapsed < TimeSpan.FromSeconds(60) && !server.Process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>SIGKILL, to the server and whatever launched it: no chance to finish anything.</summary>
    public async Task KillAsync()
    {
        if (Process.HasExited)
            return;
        Process.Kill(entireProcessTree: true);
        await Process.WaitForExitAsync();
    }

    /// <summary>A normal stop (SIGTERM), then every line the process wrote; a kill after 20 seconds.</summary>
    public async Task<IReadOnlyCollection<string>> StopAsync()
    {
        if (!Process.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await term.WaitForExitAsync();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                await Process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                Process.Kill(true);
            }
        }
        await Process.WaitForExitAsync();
        return _lines;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        Process.Dispose();
    }
}
