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

    public static EmbeddedServer Start(string dataDir, string pushKey, string? contentFile = null)
    {
        PrivateFolder.Ensure(dataDir);
        var handle = GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(dataDir, DatabaseFile),
            Urls = "http://127.0.0.1:0",
            ContentPath = contentFile,
            PushSecretKey = pushKey,
        }).GetAwaiter().GetResult();
        return new EmbeddedServer(handle);
    }

    public void Dispose() => _handle.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
