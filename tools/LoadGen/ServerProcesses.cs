using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Brindlecrest.LoadGen;

/// <summary>The game server processes under load: started here, or found by the port they listen on; their CPU time and memory.</summary>
public sealed class ServerProcesses : IDisposable
{
    private readonly List<Process> _started = [];
    private readonly Dictionary<int, double> _cpu = [];

    private readonly PosixSignalRegistration[] _stops;

    /// <summary>A run stopped with Ctrl+C or SIGTERM stops the servers it started too.</summary>
    public ServerProcesses() =>
        _stops = [PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => StopAll()), PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => StopAll())];

    public List<int> Pids { get; } = [];

    /// <summary>Starts <paramref name="count"/> server processes on free loopback ports and returns their URLs once each answers "/health".</summary>
    public async Task<List<string>> StartAsync(int count, string[] storeArguments)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Brindlecrest.Server.dll");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var urls = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var url = $"http://127.0.0.1:{FreePort()}";
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in (string[])[dll, "--urls", url, "--quiet", .. storeArguments])
                info.ArgumentList.Add(arg);
            var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
            var label = $"[server {i + 1}]";
            process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.WriteLine($"{label} {e.Data}"); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"{label} {e.Data}"); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            lock (_started)
                _started.Add(process);
            Pids.Add(process.Id);
            var waited = Stopwatch.StartNew();
            while (!await Healthy(http, url))
            {
                if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(60))
                    throw new InvalidOperationException($"the server at {url} did not come up");
                await Task.Delay(100);
            }
            urls.Add(url);
        }
        return urls;
    }

    /// <summary>Adds the process listening on each URL's port, when this machine shows it (/proc, same user or root).</summary>
    public void FindListeners(IEnumerable<string> urls)
    {
        foreach (var url in urls)
        {
            if (ListenerOf(new Uri(url).Port) is { } pid && !Pids.Contains(pid))
                Pids.Add(pid);
        }
    }

    /// <summary>User plus system CPU time of all the processes, in seconds; a process that has ended counts with what it had used when last read.</summary>
    public double CpuSeconds()
    {
        foreach (var pid in Pids)
        {
            if (ProcStat.CpuSeconds(pid) is { } seconds)
                _cpu[pid] = seconds;
        }
        return _cpu.Values.Sum();
    }

    /// <summary>Resident memory of all the processes, in bytes.</summary>
    public long ResidentBytes() => Pids.Sum(pid => ProcStat.ResidentBytes(pid) ?? 0);

    public void Dispose()
    {
        StopAll();
        foreach (var stop in _stops)
            stop.Dispose();
    }

    private void StopAll()
    {
        lock (_started)
        {
            foreach (var process in _started)
                Stop(process);
            _started.Clear();
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static async Task<bool> Healthy(HttpClient http, string url)
    {
        try
        {
            return (await http.GetStringAsync(url + "/health")).Contains("\"OK\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The process holding the listening socket of a TCP port: its inode from /proc/net/tcp*, then whose fd names it.</summary>
    private static int? ListenerOf(int port)
    {
        const string listen = "0A";
        var inodes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in (string[])["/proc/net/tcp", "/proc/net/tcp6"])
        {
            if (!File.Exists(table))
                continue;
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length > 9 && fields[3] == listen && int.Parse(fields[1][(fields[1].LastIndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) == port)
                    inodes.Add($"socket:[{fields[9]}]");
            }
        }
        if (inodes.Count == 0)
            return null;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), CultureInfo.InvariantCulture, out var pid))
                continue;
            try
            {
                if (Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")).Any(fd => new FileInfo(fd).LinkTarget is { } target && inodes.Contains(target)))
                    return pid;
            }
            catch (Exception e) when (e is UnauthorizedAccessException or IOException)
            {
            }
        }
        return null;
    }
}

/// <summary>What /proc says of one process.</summary>
public static class ProcStat
{
    // USER_HZ, the unit of /proc's CPU times: 100 on every Linux architecture .NET runs on.
    private const double TicksPerSecond = 100;

    /// <summary>utime + stime of /proc/PID/stat, in seconds.</summary>
    public static double? CpuSeconds(int pid)
    {
        var path = $"/proc/{pid}/stat";
        if (!File.Exists(path))
            return null;
        // The command name (field 2) may hold blanks; the fields after its closing parenthesis start at field 3.
        var text = File.ReadAllText(path);
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond;
    }

    /// <summary>VmRSS of /proc/PID/status, in bytes.</summary>
    public static long? ResidentBytes(int pid)
    {
        var path = $"/proc/{pid}/status";
        if (!File.Exists(path))
            return null;
        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return line is null ? null : long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
    }
}
