using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Server;

namespace Brindlecrest.Desktop;

/// <summary>
/// The game server inside the game's own process, for playing without a remote server: a free port on
/// loopback only, its SQLite database in the player's data folder.
/// </summary>
internal sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFile = "brindlecrest.db";

    private readonly GameServerHandle _handle;

    private EmbeddedServer(GameServerHandle handle)
    {
        _handle = handle;
    }

    /// <summary>The endpoint the client sends its actions to.</summary>
    public string ApiUrl => _handle.BaseUrl + "/api";

    /// <summary>A push key for one launch: 15 lower-case letters and digits, shared only by this game and its own server.</summary>
    public static string NewPushKey() => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 15);

    /// <summary>
    /// Starts the server on a worker thread. On Linux its loopback port is bound here first, so the endpoint is known at
    /// once and the game need not wait: requests sent meanwhile queue in the socket until the server takes them.
    /// Elsewhere the endpoint is known when the server has started.
    /// </summary>
    public static (string? ApiUrl, Task<EmbeddedServer> Started) StartInBackground(string dataDir, string pushKey, string? contentFile)
    {
        if (!OperatingSystem.IsLinux())
            return (null, Task.Run(() => Start(dataDir, pushKey, contentFile)));
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(512);
        var baseUrl = $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}";
        // The server closes what it is given; this process's own descriptor closes with the socket here.
        var handle = Dup((int)socket.Handle);
        if (handle < 0)
            throw new IOException($"The game's server socket could not be shared (error {Marshal.GetLastPInvokeError()}).");
        return (baseUrl + "/api", Task.Run(() => Start(dataDir, pushKey, contentFile, baseUrl, (ulong)handle)));
    }

    private static EmbeddedServer Start(string dataDir, string pushKey, string? contentFile = null,
        string urls = "http://127.0.0.1:0", ulong? listenHandle = null)
    {
        PrivateFolder.Ensure(dataDir);
        var handle = GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(dataDir, DatabaseFile),
            Urls = urls,
            ListenHandle = listenHandle,
            ContentPath = contentFile,
            PushSecretKey = pushKey,
            Metrics = false,
        }).GetAwaiter().GetResult();
        return new EmbeddedServer(handle);
    }

    public void Dispose() => _handle.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int descriptor);
}
