using System.Text.Json;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Social;

/// <summary>The map fixture with the player logged in as 42, the winner check quiet and the top bar showing.</summary>
internal sealed class SocialFixture : IDisposable
{
    public SocialFixture(int isAdmin = 0, int lastMessageId = 30)
    {
        Map = new MapFixture();
        UserManager.Instance.GetUser()!.is_admin = isAdmin;
        UserManager.Instance.userResult!.last_message_id = lastMessageId;
        Script.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        TopBarScreen.Instance.Show(true, false);
    }

    public MapFixture Map { get; }

    public ClientHarness Client => Map.Client;

    public ScriptedHttpTransport Script => Client.Script;

    public IReadOnlyList<RecordedRequest> Sent(string action) => Script.RequestsFor(action);

    public List<(string Name, JsonElement Data)> Events() => Map.Events();

    public Text Text(string path) => Client.Node(path).Require<Text>();

    /// <summary>Opens <paramref name="screen"/> with <paramref name="reply"/> scripted, and lets its panel come to rest.</summary>
    public void Open(Singleton screen, string action, string reply)
    {
        Script.Reply(action, reply);
        screen.Show(true, false);
        Client.SettlePanels();
    }

    public void Dispose() => Map.Dispose();
}
