/*
 * Plays the client against a game server started in the same process, to check that both sides
 * agree on push registration, the welcome bonus and the name change. PlayAsGuest starts the server
 * with a chosen push key, enters as a guest and takes the bonus; the tests go on from there.
 * Results are read on both sides: from the client's screens and log, and from the server's
 * database or a direct request. The server and client are kept in fields so that DisposeAsync can
 * stop them even when a test fails halfway.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Server;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.Client.Tests.Account;

/// <summary>The push registration, the profile and the name change against the real game server on loopback.</summary>
[Collection("Scene")]
public sealed class SettingsRealServerTests : IAsyncDisposable
{
    /// <summary>
    /// Server and device get separate directories, as they would on two machines.
    /// </summary>
    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private GameServerHandle? _server;
    private ClientHarness? _client;

    private string Database => Path.Combine(_serverDir.Path, "game.db");

    public async ValueTask DisposeAsync()
    {
        // The client stops before the server it talks to, and both before the directories that
        // hold their open files.
        _client?.Dispose();
        if (_server != null)
            await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    /// <summary>
    /// The client's key stays the same, so the argument decides the outcome: ClientHarness.PushKey
    /// is accepted and anything else refused.
    /// </summary>
    private async Task<ClientHarness> PlayAsGuest(string serverPushKey)
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Database, PushSecretKey = serverPushKey, VerboseLogging = false });
        var client = _client = new ClientHarness(_deviceDir.Path, _server.BaseUrl + "/api", scripted: false);
        // The push id has to exist before the login, because the tests later compare it with the
        // row the server stored.
        client.UntilReal(() => PushNotificationController.Instance.GetIdx().Length > 0, "the push subscription");
        client.SettlePanels();
        client.Click(LoginScreenLayout.QuestBtnPath);
        client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        // The welcome bonus: 1000 dollars and 20 gold, the price of a name.
        client.UntilReal(() => client.ShownPopup == "Welcome! Here is something to begin with", "the welcome popup");
        client.SettlePanels();
        client.PressOk();
        // Waits for the bonus to reach the pocket, since the name change spends exactly these 20
        // gold.
        client.UntilReal(() => UserManager.Instance.GetPocket()!.gold == 20, "the start bonus");
        return client;
    }

    private List<(string Device, string PushId, string App, long User)> Registrations()
    {
        // Opened read-only beside the running server. Without pooling the file is released on
        // disposal, so it does not hinder deleting the directory.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // A device without a player has a null user_id, which GetInt64 could not read; it is
        // turned into 0.
        command.CommandText = "SELECT device_unique_id, push_unique_id, app_name, COALESCE(user_id, 0) FROM push_devices";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string, long)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return rows;
    }

    private static string TextOf(ClientHarness client, string path) => client.Node(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Expects that no popup is showing, because the wait below ends at the first one it sees; that
    /// is why the tests press OK between two calls.
    /// </summary>
    private static void ChangeName(ClientHarness client, string name)
    {
        // The field is emptied first, so that the typed text is the whole name.
        client.Node(ChangeUsernameScreenLayout.InputFieldPath).GetComponent<InputField>()!.Text = "";
        client.Type(ChangeUsernameScreenLayout.InputFieldPath, name);
        client.Key(Key.Enter);
        client.UntilReal(() => client.ShownPopup != null, "the answer to the name change");
        client.SettlePanels();
    }

    [Fact]
    public async Task The_device_is_registered_to_the_guest_and_a_new_name_shows_in_the_profile()
    {
        var client = await PlayAsGuest(ClientHarness.PushKey);
        var user = UserManager.Instance.GetUser()!;
        // One row, already tied to the guest's user id: the device registered before there was a
        // player, and the login linked the two.
        Assert.Equal([(client.Platform.Device.UniqueIdentifier, PushNotificationController.Instance.GetIdx(), "brindlecrest", (long)user.user_id)], Registrations());

        client.Click(TopBarScreenLayout.SettingsBtnPath);
        client.SettlePanels();
        client.Seconds(0.3f);
        // A new player has no statistics: zeros, and no message.
        Assert.Null(client.ShownPopup);
        Assert.Equal("0", TextOf(client, ProfilePanelScreenLayout.StatsPath + "/AuctionPlayed/Value"));
        Assert.Equal(user.name, TextOf(client, ProfilePanelScreenLayout.NameTextPath));

        client.Click(ProfilePanelScreenLayout.ChangeNameBtnPath);
        client.SettlePanels();
        // The name hides a zero-width space between its letters, which must be refused without
        // taking the gold.
        ChangeName(client, "Bo\u200Bb");
        Assert.Equal("Your name may not hold invisible or control characters.", client.ShownPopup);
        client.PressOk();
        // The outer spaces are cut off, as the profile and the server both show below.
        ChangeName(client, "  Łucja Gęś ");
        Assert.Equal("NAME CHANGED", client.ShownPopup);
        client.PressOk();

        Assert.Equal("Łucja Gęś", TextOf(client, ProfilePanelScreenLayout.NameTextPath));
        // The bonus of 20 less the price of 20 leaves 0, so the refused attempt cost nothing.
        Assert.Equal("0", TextOf(client, TopBarScreenLayout.GoldTextPath));
        // The server agrees: the next login carries the new name.
        Assert.Equal("Łucja Gęś", await NameAtNextLogin(client));
    }

    /// <summary>
    /// Asks the server directly with the same device id, which leads to the same guest; the name
    /// therefore comes from the server's store and not from the client's memory.
    /// </summary>
    private async Task<string?> NameAtNextLogin(ClientHarness client)
    {
        using var http = new HttpClient();
        var reply = await http.GetStringAsync($"{_server!.BaseUrl}/api?action=guest&device_id={client.Platform.Device.UniqueIdentifier}&device_information=x&push_id=&game_time=0");
        return System.Text.Json.JsonDocument.Parse(reply).RootElement.GetProperty("userData").GetProperty("name").GetString();
    }

    [Fact]
    public async Task A_registration_with_a_wrong_key_is_refused_and_the_game_goes_on()
    {
        var client = await PlayAsGuest("anotherkey12345");

        Assert.True(client.Active(TopBarScreenLayout.PanelPath));
        // A refused device leaves no row behind, not even one without a player.
        Assert.Empty(Registrations());
        // The client is still running and writing to its log, so the file is opened with shared
        // access.
        using var log = new FileStream(Path.Combine(_deviceDir.Path, "logs", "brindlecrest.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Contains("The push registration was refused (WRONG_SECRET); the game goes on without it.", new StreamReader(log).ReadToEnd(), StringComparison.Ordinal);
    }
}
