using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Auction;

/// <summary>The whole client, headless, logged in, with the auction screen one call away.</summary>
internal sealed class AuctionClient : IDisposable
{
    public AuctionClient(int level = 2)
    {
        Client = new ClientHarness();
        Client.Frames(2);
        var login = WireReader.Parse<UserResult>(Replies.Login())!;
        login.pocket!.level = level;
        UserManager.Instance.Init(login);
        // The player is past the start screens, as after a real login.
        foreach (var start in new[] { "SplashScreen", "LoginScreen" })
            Client.Node("UIManager/" + start).SetActive(false);
        Client.Frames(1);
    }

    public ClientHarness Client { get; }

    public AuctionScreen Screen => AuctionScreen.Instance;

    public static City Chicago => new() { id = 1, placeIdx = CityPlaceIdx.Chicago, name = "Chicago", type = CityType.Singleplayer };

    public void Open(string state, City? city = null)
    {
        Screen.Show(true, false, WireReader.Parse<AuctionResult>(state), city ?? Chicago);
        Client.Frames(1);
    }

    public string Text(string path) => Client.Node("UIManager/AuctionScreen/" + path).GetComponent<Text>()!.Value;

    public string Panel(string box) => Text("Main/Panel/AuctionPanel/" + box + "/Text");

    /// <summary>The analytics events written so far, as raw JSON lines.</summary>
    public List<string> Events()
    {
        var file = Path.Combine(Client.DataDir, "logs", "analytics.log");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return [.. reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    public void Dispose() => Client.Dispose();
}
