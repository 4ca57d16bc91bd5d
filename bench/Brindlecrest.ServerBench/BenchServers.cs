/*
 * Runs a server program as a child process and prepares what a bench needs around it: a port, an
 * altered content file, a database statement, clients with chosen source addresses. HistoryBench
 * shows the order: Content and FreePort first, then Launch, then WaitForHealth before the first
 * request, and StopAsync in a finally block before the database is dropped. Nothing is kept
 * between calls, so the caller owns the Process and must pass it to StopAsync.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Npgsql;

namespace Brindlecrest.ServerBench;

/// <summary>Server programs in processes of their own, for benches that compare builds or count processes.</summary>
internal static class BenchServers
{
    /// <summary>
    /// Starts the server program <paramref name="dll"/> on loopback at <paramref name="port"/>, held to the given
    /// cores when <paramref name="cores"/> names some; its errors are passed on to this console.
    /// </summary>
    public static Process Launch(string dll, int port, IEnumerable<string> arguments, (int First, int Count)? cores = null)
    {
        var info = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] command = ["dotnet", dll, "--urls", $"http://127.0.0.1:{port}", "--quiet", "--max-connections", "10000", .. arguments];
        // Cores (2, 2) become "-c 2-3" ahead of the dotnet command. taskset then turns into that
        // command within the same process, so killing the returned Process ends the server itself.
        if (cores is { } held)
            command = ["-c", $"{held.First}-{held.First + held.Count - 1}", .. command];
        // Without cores "dotnet" is already the program to start, so it is left out of the
        // arguments; under taskset it has to stay.
        foreach (var arg in command.Skip(cores is null ? 1 : 0))
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        // Output is read and dropped, because a redirected pipe that nobody empties fills up and
        // blocks the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                Console.Error.WriteLine($"[server :{port}] {line}");
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static async Task StopAsync(Process process)
    {
        // Kill only asks for the end; the wait below makes sure the process is gone before the
        // caller deletes its files.
        if (!process.HasExited)
            process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
    }

    public static async Task WaitForHealth(HttpClient http, string url)
    {
        // Failed connections and error statuses are retried every 200 ms for 60 seconds; after
        // that the filter no longer matches and the last exception reaches the caller.
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                await http.GetStringAsync(url + "/health");
                return;
            }
            catch (HttpRequestException) when (deadline.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(200);
            }
        }
    }

    /// <summary>
    /// The built-in content with some values changed, each named by its path ("settings.MIN_SINGLE_CASH",
    /// "cars.0.speed_time"), written to a file in <paramref name="dir"/>.
    /// </summary>
    public static string Content(string dir, params (string Path, int Value)[] changes)
    {
        // Climbs from the folder of the binaries until a parent holds the content file; root
        // becomes null when none does.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "src", "Brindlecrest.Server", "Content", "content.json")))
            root = root.Parent;
        var source = Path.Combine(root?.FullName ?? throw new FileNotFoundException("run from inside the repository"), "src", "Brindlecrest.Server", "Content", "content.json");
        var content = JsonNode.Parse(File.ReadAllText(source))!;
        foreach (var (path, value) in changes)
        {
            var steps = path.Split('.');
            var node = content;
            // Stops one step short, at the node that holds the value. For "cars.0.speed_time" it
            // takes "cars" by name and 0 by index, and the line after the loop sets "speed_time".
            // The last step is always used as a name, so a path cannot end in an array index.
            foreach (var step in steps[..^1])
                node = int.TryParse(step, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) ? node[index]! : node[step]!;
            node[steps[^1]] = value;
        }
        var file = Path.Combine(dir, "content.json");
        File.WriteAllText(file, content.ToJsonString());
        return file;
    }

    /// <summary>A client whose connections come from 127.0.1.<paramref name="k"/>+1 (new guests are limited per address).</summary>
    public static HttpClient From(int k) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.1.{k + 1}"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    /// <summary>
    /// Opens no transaction of its own, since PostgreSQL refuses CREATE DATABASE and DROP DATABASE
    /// inside one.
    /// </summary>
    public static async Task Admin(string admin, string sql)
    {
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose an unused port; the listener closes on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
