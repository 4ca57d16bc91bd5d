/*
 * Checks how the client registers its device for push messages at launch, and what the answer does
 * to the login screen. Each test calls Launch, which closes the running client and starts another
 * over the same data directory, so the push id, preferences and analytics log carry over between
 * launches. The tests script the server's replies, let time pass, and then look at the recorded
 * requests and count "NewUser" events, one for each showing of the login screen. The first class
 * only checks how the push address is derived from the server's address.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;

namespace Brindlecrest.Client.Tests.Account;

public class PushEndpointTests
{
    /// <summary>
    /// The last path segment is replaced, so /game/api becomes /game/push; a trailing slash or a
    /// query is dropped, and text that is no address gives an empty one.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/api", "http://127.0.0.1:5080/push")]
    [InlineData("https://play.brindlecrest.example/game/api", "https://play.brindlecrest.example/game/push")]
    [InlineData("https://play.brindlecrest.example/api/", "https://play.brindlecrest.example/push")]
    [InlineData("http://127.0.0.1:5080/api?region=eu", "http://127.0.0.1:5080/push")]
    [InlineData("not a url", "")]
    public void The_push_endpoint_sits_beside_the_game_servers_endpoint(string server, string push) =>
        Assert.Equal(push, new ClientSettings(server).PushUrl);
}

/// <summary>The push registration at launch, over a data dir that survives a relaunch.</summary>
[Collection("Scene")]
public sealed class PushNotificationControllerTests : IDisposable
{
    /// <summary>
    /// Belongs to the test and not to a client, so that what one launch writes is there for the
    /// next.
    /// </summary>
    private readonly TempDir _dir = new();
    private ClientHarness? _client;

    public void Dispose()
    {
        // The client goes first, since it keeps its log open inside the directory that is deleted
        // next.
        _client?.Dispose();
        _dir.Dispose();
    }

    /// <summary>A launch whose push registration gets <paramref name="registration"/> (the real server's OK when null).</summary>
    private ClientHarness Launch(ScriptedReply? registration = null)
    {
        // The earlier client has to let go of the data directory before another one opens it.
        _client?.Dispose();
        _client = new ClientHarness(_dir.Path);
        if (registration != null)
        {
            // Clearing drops the replies scripted so far, so it must come before the replies added
            // below.
            _client.Script.ClearScript();
            _client.Script.Reply("register_user", registration);
        }
        _client.Script.Reply("get_game_tips", Replies.Tip);
        _client.Script.Reply("check_winner", Replies.Ok);
        return _client;
    }

    /// <summary>
    /// Counts matching lines in the whole log, so events of earlier launches in the same directory
    /// are included.
    /// </summary>
    private int Events(string name)
    {
        // The running client still has the log open for writing, and the read would fail without
        // sharing both ways.
        using var stream = new FileStream(Path.Combine(_dir.Path, "logs", "analytics.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n').Count(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Enters the game from the login screen as a guest; the reply is scripted before the click
    /// that sends the request.
    /// </summary>
    private void PlayAsGuest(ClientHarness client)
    {
        client.Script.Reply("guest", Replies.Login());
        client.SettlePanels();
        client.Click(LoginScreenLayout.QuestBtnPath);
        client.Until(() => UserManager.Instance.GetUser() != null, what: "the map after the splash");
    }

    [Fact]
    public void The_device_registers_once_at_launch_at_the_push_endpoint_with_its_parameters_in_order()
    {
        var client = Launch();
        client.Seconds(2);

        // Single fails on none as well as on two, which is what proves that the device registers
        // exactly once.
        var sent = client.Script.RequestsFor("register_user").Single();
        Assert.Equal("http://127.0.0.1:9/push", sent.BaseUrl);
        // Sequences are compared item by item, so a parameter in another place fails as surely as
        // a missing one.
        Assert.Equal(["action", "app_name", "secret_key", "email", "device_unique_id", "push_unique_id", "device_info", "is_test_user", "game_time"],
            sent.Query.Select(p => p.Key));
        // The values follow the order of the names above. The push id is empty because the request
        // leaves before the service has reported one, and the device description is sent without
        // its leading label.
        Assert.Equal(
            ["register_user", "brindlecrest", ClientHarness.PushKey, "", client.Platform.Device.UniqueIdentifier, "",
                DeviceDescription.Of(client.Platform.Device)[DeviceDescription.Label.Length..], "0", "0"],
            sent.Query.Select(p => p.Value));
        Assert.StartsWith(client.Platform.Device.DeviceName + " deviceModel: ", sent["device_info"]);
    }

    // The desktop's push id is this installation's: empty until the service reports it, then sent by every way in.
    [Fact]
    public void The_push_id_comes_when_the_service_reports_it_and_every_way_in_sends_it()
    {
        var client = Launch();
        client.Frames(3);
        // The id in the file is compared with the controller's, so what is stored is also what
        // gets sent.
        var id = File.ReadAllText(Path.Combine(_dir.Path, PushService.IdFileName)).Trim();
        Assert.True(Guid.TryParse(id, out _), id);
        Assert.Equal(id, PushNotificationController.Instance.GetIdx());

        PlayAsGuest(client);
        Assert.Equal(id, client.Script.RequestsFor("guest").Single()["push_id"]);

        // A second launch over the same directory must find the stored id again and send it with
        // an ordinary login too.
        client = Launch();
        client.Script.Reply("login", Replies.Login());
        client.SettlePanels();
        client.Type(LoginScreenLayout.PanelPath + "/" + LoginScreenLayout.EmailField, "ada@example.com");
        client.Type(LoginScreenLayout.PanelPath + "/" + LoginScreenLayout.PasswordField, "pw");
        client.Key(Key.Enter);
        client.Frames(3);
        Assert.Equal(id, client.Script.RequestsFor("login").Single()["push_id"]);
    }

    // Only the login screen's second showing is lost: the game is played as ever.
    public static TheoryData<string> FailedRegistrations => new() { "refused", "no answer", "not json", "server error" };

    [Theory]
    [MemberData(nameof(FailedRegistrations))]
    public void A_failed_or_refused_registration_leaves_the_game_usable(string how)
    {
        // Covers a refusal, a timeout, a body that is not JSON and, as the default case, an error
        // with status 500.
        var client = Launch(how switch
        {
            "refused" => new ScriptedReply(Replies.Error(ErrorCodes.WrongSecret)),
            "no answer" => ScriptedReply.Fail(HttpFailure.Timeout),
            "not json" => new ScriptedReply("<html>Bad gateway</html>"),
            _ => new ScriptedReply("""{"Result":"ERROR","Message":"SERVER_ERROR"}""", StatusCode: 500),
        });
        client.SettlePanels();
        Assert.Null(client.ShownPopup);
        // A failed registration leaves the count at the one showing at launch; an accepted one
        // brings it to two.
        Assert.Equal(1, Events("NewUser"));

        PlayAsGuest(client);
        Assert.Equal(42, UserManager.Instance.GetUser()!.user_id);
        // One request even after the game was entered: a failed registration is not tried again.
        Assert.Single(client.Script.RequestsFor("register_user"));
    }

    [Fact]
    public void An_accepted_registration_shows_the_login_screen_once_more()
    {
        var client = Launch();
        client.SettlePanels();
        Assert.Equal(2, Events("NewUser"));
        Assert.True(client.Active(LoginScreenLayout.PanelPath));
        Assert.Empty(client.GameRequests);
    }

    // The second showing would log in again with the remembered login: one login at a time, or the later reply's
    // superseded token would leave the player with a login the server no longer takes.
    [Fact]
    public void A_remembered_login_on_its_way_is_not_sent_a_second_time()
    {
        var client = Launch();
        client.Platform.Credentials.SetString(RememberedLogin.UserKey, "ada@example.com");
        client.Platform.Credentials.SetString(RememberedLogin.PassKey, GenericHelpers.CreateMD5("pw"));
        // The delay keeps the login unanswered while the registration is accepted and the login
        // screen shows again.
        client.Script.Reply("login", Replies.Login(), delayFrames: 20);
        client.Until(() => UserManager.Instance.GetUser() != null, what: "the map after the splash");

        Assert.Single(client.Script.RequestsFor("login"));
        // Two showings prove that the second one did happen, so the single login above is not just
        // the result of its absence.
        Assert.Equal(2, Events("NewUser"));
    }

    [Fact]
    public void A_registration_accepted_after_the_player_got_in_changes_nothing()
    {
        // The registration is answered long after the login. The four seconds below must outlast
        // this delay, or the test would pass without the answer ever arriving.
        var client = Launch(new ScriptedReply(Replies.Ok, DelayFrames: 120));
        client.Platform.Credentials.SetString(RememberedLogin.UserKey, "ada@example.com");
        client.Platform.Credentials.SetString(RememberedLogin.PassKey, GenericHelpers.CreateMD5("pw"));
        client.Script.Reply("login", Replies.Login());
        client.Seconds(4);

        Assert.False(client.Active(LoginScreenLayout.PanelPath));
        Assert.Single(client.Script.RequestsFor("login"));
        Assert.Equal(1, Events("NewUser"));
    }

    [Fact]
    public void The_rate_prompt_offers_the_games_page_once_and_never_again()
    {
        // Written and saved before the client starts, because the launch count is read from the
        // stored preferences. With four launches counted, the next one brings up the prompt.
        var preferences = new PreferencesStore(_dir.Path);
        preferences.SetInt(RatePrompt.LaunchesKey, 4);
        preferences.Save();

        var client = Launch();
        client.SettlePanels();
        Assert.Equal("Enjoying Brindlecrest? Tell other players what you think on the game's page.", client.ShownPopup);
        client.PressOk();
        Assert.Equal([new GameLinks().GamePage], client.Opened);

        // The same directory again: neither this launch nor entering the game may repeat the
        // prompt.
        client = Launch();
        client.SettlePanels();
        Assert.Null(client.ShownPopup);
        PlayAsGuest(client);
        Assert.Null(client.ShownPopup);
    }
}
