/*
 * Checks that a server process with few file descriptors survives a flood of silent connections.
 * The test launches the server with a limit of 1024 descriptors and a keep-alive time-out of 2
 * seconds, opens up to 3000 sockets that send nothing, and keeps them all open while it polls
 * /health. It then confirms that the server itself closed the earliest ones.
 */
using System.Net;
using System.Net.Sockets;

namespace Brindlecrest.Server.Tests;

/// <summary>Connections that send nothing, more of them than the server may hold descriptors.</summary>
public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// The test process holds its ends of the sockets as well, so it must itself be allowed more
    /// open descriptors than this.
    /// </summary>
    private const int DescriptorLimit = 1024;
    private const int IdleSockets = 3000;
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(5) };

    [Fact]
    public async Task Idle_sockets_past_the_descriptor_limit_are_refused_or_timed_out_and_the_server_answers_again()
    {
        var port = ServerProcess.FreePort();
        var server = await ServerProcess.LaunchAsync(_http, port,
            ["--database", Path.Combine(_dir, "game.db"), "--keep-alive-timeout", "2", "--quiet"], maxOpenFiles: DescriptorLimit);
        var idle = new List<Socket>();
        try
        {
            // In small batches: a burst larger than the listen backlog would have connections wait for SYN retries.
            for (var batch = 0; batch < IdleSockets / 50; batch++)
                idle.AddRange((await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Connect(port)))).OfType<Socket>());
            // With no more sockets than the limit, the rest of the test would prove nothing.
            // Failed connections came back as null and were dropped by OfType.
            Assert.True(idle.Count > DescriptorLimit, $"only {idle.Count} sockets connected");

            // Still holding every socket: the idle ones are closed by the server's time-out, and a real request gets in.
            var answered = await HealthWithin(port, TimeSpan.FromSeconds(20));
            Assert.False(server.HasExited, "the server died");
            Assert.True(answered, "/health did not answer while the idle sockets were held");
            // These connected first, and every socket must stay undisposed until here, or the
            // close would be the test's own.
            foreach (var socket in idle.Take(50))
                Assert.True(ClosedByServer(socket), "an idle socket was still open");
        }
        finally
        {
            foreach (var socket in idle)
                socket.Dispose();
            await ServerProcess.StopAsync(server);
        }
    }

    /// <summary>
    /// Returns null when the connection is refused or takes over 5 seconds, as both are expected
    /// under the flood; the caller owns a returned socket.
    /// </summary>
    private static async Task<Socket?> Connect(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }

    private async Task<bool> HealthWithin(int port, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                // A new client for each try forces a new connection, which is what the server has
                // to accept again.
                using var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
                if ((await fresh.GetStringAsync($"http://127.0.0.1:{port}/health")).Contains("OK", StringComparison.Ordinal))
                    return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                await Task.Delay(200);
            }
        }
        return false;
    }

    /// <summary>
    /// Receive gives 0 when the other side has closed in order, and a reset counts as closed too. A
    /// socket still open runs into the 5000 ms time-out, which is a different SocketException and
    /// yields false.
    /// </summary>
    private static bool ClosedByServer(Socket socket)
    {
        try
        {
            socket.ReceiveTimeout = 5000;
            return socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode is SocketError.ConnectionReset;
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        try
        {
            // A directory that cannot be deleted, for instance because a file is still in use,
            // does not fail the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
