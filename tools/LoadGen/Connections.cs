using System.Net;
using System.Net.Sockets;

namespace Brindlecrest.LoadGen;

/// <summary>
/// The HTTP clients of a run. Game requests go through one shared pool or through one connection per player, as real
/// clients have; "/health" probes have connections of their own, so they never wait behind game requests. Every
/// player signs up from a loopback address of its own block (all of 127.0.0.0/8 is this machine's), a few players to
/// an address, so the server's per-address sign-up limits see many machines, as they would in real play.
/// </summary>
public sealed class Connections : IDisposable
{
    private const int PlayersPerAddress = 20;
    private static readonly HttpRequestOptionsKey<IPAddress> Source = new("source");
    private readonly HttpClient _pooled;
    private readonly HttpClient _signUps;
    private readonly HttpClient?[] _perPlayer;
    private readonly int _block = Random.Shared.Next(10, 250);

    public Connections(int players, bool perPlayer)
    {
        _pooled = new HttpClient(Handler(4096, null), disposeHandler: true) { Timeout = Timeout };
        // One connection per sign-up, bound to the address the request names, closed after its reply.
        _signUps = new HttpClient(Handler(256, null), disposeHandler: true) { Timeout = Timeout };
        Health = new HttpClient(Handler(256, null), disposeHandler: true) { Timeout = Timeout };
        _perPlayer = new HttpClient?[perPlayer ? players : 0];
    }

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public HttpClient Health { get; }

    /// <summary>The client a player's game requests go through.</summary>
    public HttpClient Of(int player)
    {
        if (_perPlayer.Length == 0)
            return _pooled;
        return _perPlayer[player] ??= new HttpClient(Handler(1, AddressOf(player)), disposeHandler: true) { Timeout = Timeout };
    }

    /// <summary>The request that signs a player up, from the player's address.</summary>
    public HttpRequestMessage SignUpRequest(int player, string url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (_perPlayer.Length == 0)
        {
            request.Headers.ConnectionClose = true;
            request.Options.Set(Source, AddressOf(player));
        }
        return request;
    }

    public HttpClient SignUpClient(int player) => _perPlayer.Length == 0 ? _signUps : Of(player);

    public IPAddress AddressOf(int player)
    {
        var n = player / PlayersPerAddress;
        return new IPAddress([127, (byte)_block, (byte)(n / 250 % 250), (byte)(n % 250 + 2)]);
    }

    public void Dispose()
    {
        _pooled.Dispose();
        _signUps.Dispose();
        Health.Dispose();
        foreach (var client in _perPlayer)
            client?.Dispose();
    }

    private static SocketsHttpHandler Handler(int connections, IPAddress? bound) => new()
    {
        MaxConnectionsPerServer = connections,
        PooledConnectionLifetime = TimeSpan.FromMinutes(60),
        AutomaticDecompression = DecompressionMethods.None,
        ConnectCallback = async (context, cancel) =>
        {
            var from = bound ?? (context.InitialRequestMessage.Options.TryGetValue(Source, out var named) ? named : null);
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                if (from is not null)
                    socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
