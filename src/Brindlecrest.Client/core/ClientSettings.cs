namespace Brindlecrest.Client.Core;

/// <summary>What the game is started with: the game server, the push registration's key and id, and the pages it links to.</summary>
/// <param name="ServerUrl">The game server's API endpoint, for example "http://127.0.0.1:5080/api".</param>
public sealed record ClientSettings(string ServerUrl)
{
    /// <summary>The push service's application id of this game.</summary>
    public const string DefaultPushAppId = "6f1c2a4e-93b7-4d58-a0e2-7c5d8b3f1e96";

    /// <summary>The push registration's shared key, from the same place as the server endpoint; empty when none was given.</summary>
    public string PushSecretKey { get; init; } = "";

    public string PushAppId { get; init; } = DefaultPushAppId;

    public GameLinks Links { get; init; } = new();

    /// <summary>The advertising account's game id, given to the rewarded-video SDK at start-up.</summary>
    public const string DefaultAdvertGameId = "4817263";

    public string AdvertGameId { get; init; } = DefaultAdvertGameId;

    /// <summary>The push-registration endpoint: "push" in place of the API endpoint's last path segment.</summary>
    public string PushUrl
    {
        get
        {
            if (!Uri.TryCreate(ServerUrl, UriKind.Absolute, out var server))
                return "";
            var path = server.AbsolutePath.TrimEnd('/');
            return new UriBuilder(server) { Path = path[..(path.LastIndexOf('/') + 1)] + "push", Query = "", Fragment = "" }.Uri.AbsoluteUri;
        }
    }
}
