using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Brindlecrest.Probe;

/// <summary>
/// Requests to one server as a game client sends them, from any loopback address (all of 127.0.0.0/8 is this
/// machine's), so that per-address limits can be seen from many addresses at once.
/// </summary>
public sealed class Client(string baseUrl) : IDisposable
{
    private readonly ConcurrentDictionary<string, HttpClient> _clients = new(StringComparer.Ordinal);

    public string BaseUrl { get; } = baseUrl;

    public async Task<string> Call(string from, string path, string action, params (string Key, string Value)[] parameters)
    {
        var query = new StringBuilder(path).Append("?action=").Append(action);
        foreach (var (key, value) in parameters)
            query.Append('&').Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
        query.Append("&game_time=0");
        try
        {
            var text = await Http(from).GetStringAsync(query.ToString());
            using var reply = JsonDocument.Parse(text);
            var root = reply.RootElement;
            return root.TryGetProperty("Message", out var message) ? message.GetString() ?? "" : root.GetProperty("Result").GetString() ?? "";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return "FAILED: " + e.GetType().Name;
        }
    }

    public Task<string> Api(string from, string action, params (string Key, string Value)[] parameters) => Call(from, "/api", action, parameters);

    public HttpClient Http(string from) => _clients.GetOrAdd(from, address => new HttpClient(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
        MaxConnectionsPerServer = 64,
    })
    { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(30) });

    /// <summary>The n-th address of a block: 127.B.x.y.</summary>
    public static string Address(int block, int n) => $"127.{block}.{n / 250 % 250}.{n % 250 + 2}";

    /// <summary>What the client sends for a typed password: MD5 of its ASCII bytes, upper-case hex.</summary>
    public static string Digest(string password) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(password)));

    public void Dispose()
    {
        foreach (var client in _clients.Values)
            client.Dispose();
    }
}
