/*
 * Covers the settings screen of a logged-in player: its four panels, the statistics, the guide,
 * the outgoing links and logout. The constructor puts a player straight onto the map with a
 * scripted login reply, and OpenSettings enters from the top bar. Tests click menu entries and
 * read the visible panels, texts, sent requests, opened pages or the analytics log. Several tests
 * delay replies on purpose, to show that data asked for by one player does not reach the next.
 * Replies must be scripted before the screen opens, because opening it asks for the statistics.
 */
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Tests.Account;

/// <summary>A logged-in player on the map opens the settings from the top bar.</summary>
[Collection("Scene")]
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// The five figures all differ, so a value shown in the wrong row would be noticed.
    /// </summary>
    private const string Stats = """{"Result":"OK","stats":{"auctionPlayed":12,"auctionWon":5,"auctionLost":7,"totalIncome":4300,"dollarsSpent":2650}}""";
    private static readonly string[] Panels =
        [ProfilePanelScreenLayout.Name, GuidePanelScreenLayout.Name, SettingsPanelScreenLayout.Name, OptionsPanelScreenLayout.Name];

    /// <summary>
    /// Not readonly, because the test of refused links replaces the client with one built from
    /// other settings.
    /// </summary>
    private ClientHarness _client;

    public SettingsScreenTests()
    {
        _client = LoggedIn(new ClientHarness());
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Scripts the replies, hides the screens and then hands over a login, which brings up the map
    /// without the login screen or the splash. It returns the same client, so it can wrap a
    /// constructor call.
    /// </summary>
    private static ClientHarness LoggedIn(ClientHarness client)
    {
        client.Script.Reply("get_statistics", Stats);
        client.Script.Reply("check_winner", Replies.Ok);
        client.Frames(2);
        UIManager.Instance.SetChildren(false);
        // SetChildren switched this one off with the rest; it is put back because it stays active
        // in the game, as the logout test expects.
        client.Node("UIManager/PocketAnimation").SetActive(true);
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login())!);
        client.SettlePanels();
        return client;
    }

    private void OpenSettings()
    {
        _client.Click(TopBarScreenLayout.SettingsBtnPath);
        _client.SettlePanels();
    }

    /// <summary>
    /// Checks every panel and keeps the order of the list, so a test sees at once if a second one
    /// stayed open.
    /// </summary>
    private string[] ShownPanels() => Panels.Where(p => _client.Active(SettingsScreenLayout.PanelPath + "/" + p)).ToArray();

    /// <summary>
    /// An entry is lit when its Selected child is active; the path of the entry itself is returned.
    /// </summary>
    private string[] LitEntries() =>
        new[] { SettingsScreenLayout.ProfileBtnPath, SettingsScreenLayout.GuideBtnPath, SettingsScreenLayout.SettingsBtnPath, SettingsScreenLayout.OptionsBtnPath }
            .Where(p => _client.Active(p + "/" + SettingsScreenLayout.Selected)).ToArray();

    /// <summary>
    /// The client keeps the log open while it runs, so reading it needs shared access.
    /// </summary>
    private List<string> Events()
    {
        using var stream = new FileStream(Path.Combine(_client.DataDir, "logs", "analytics.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return [.. reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }

    private string TextOf(string path) => _client.Node(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Gives label and value in turn for each row, so the labels stand at even indexes and the
    /// values at odd ones: 0 is the first label, 1 its value.
    /// </summary>
    private string[] ProfileTexts() => ProfilePanelScreenLayout.Rows
        .SelectMany(row => new[] { ProfilePanelScreenLayout.Label, ProfilePanelScreenLayout.Value }
            .Select(text => TextOf($"{ProfilePanelScreenLayout.StatsPath}/{row}/{text}")))
        .ToArray();

    [Theory]
    [InlineData(SettingsScreenLayout.ProfileBtnPath, ProfilePanelScreenLayout.Name)]
    [InlineData(SettingsScreenLayout.GuideBtnPath, GuidePanelScreenLayout.Name)]
    [InlineData(SettingsScreenLayout.SettingsBtnPath, SettingsPanelScreenLayout.Name)]
    [InlineData(SettingsScreenLayout.OptionsBtnPath, OptionsPanelScreenLayout.Name)]
    public void Each_menu_entry_shows_its_panel_alone_and_lights_its_entry(string entry, string panel)
    {
        OpenSettings();
        // The screen opens on the profile, so going to the guide first gives the profile row
        // something to change.
        _client.Click(SettingsScreenLayout.GuideBtnPath);
        _client.Click(entry);
        Assert.Equal([panel], ShownPanels());
        Assert.Equal([entry], LitEntries());
    }

    [Fact]
    public void Every_opening_starts_on_the_profile_and_asks_for_the_statistics_again()
    {
        OpenSettings();
        // Leaves another panel open before closing, so the profile seen at the next opening cannot
        // simply be left over.
        _client.Click(SettingsScreenLayout.GuideBtnPath);
        _client.Key(Key.Escape);
        _client.SettlePanels();
        Assert.False(_client.Active(SettingsScreenLayout.ScreenPath));

        OpenSettings();
        Assert.Equal([ProfilePanelScreenLayout.Name], ShownPanels());
        var asked = _client.Script.RequestsFor("get_statistics");
        // One request for each of the two openings: the figures are not kept from the first.
        Assert.Equal(2, asked.Count);
        Assert.Equal(["action", "user_id", "token", "game_time"], asked[1].Query.Select(p => p.Key));
        Assert.Equal(2, Events().Count(e => e.Contains("\"event\":\"settings-screen-show\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Statistics_fill_label_and_value_in_turn_under_the_players_name()
    {
        OpenSettings();
        // The labels are looked up by key rather than written out, so a change in their wording
        // does not break the test.
        Assert.Equal(
        [
            UiKit.Label("settings_screen_profile_auction_played_text"), "12",
            UiKit.Label("settings_screen_profile_auction_won_text"), "5",
            UiKit.Label("settings_screen_profile_auction_lost_text"), "7",
            UiKit.Label("settings_screen_profile_total_income_text"), "4300",
            UiKit.Label("settings_screen_profile_total_spent_text"), "2650",
        ], ProfileTexts());
        Assert.Equal("Ada", TextOf(ProfilePanelScreenLayout.NameTextPath));
        Assert.Null(_client.ShownPopup);
    }

    // A new player has no statistics: the profile is empty, not an error; other refusals say what they are.
    [Theory]
    [InlineData("""{"Result":"ERROR","Message":"NO_STATS"}""", null)]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData("""{"Result":"ERROR","Message":"CANT_VERIFY"}""", "Someone else log into your account.")]
    [InlineData("""{"Result":"ERROR","Message":"SOMETHING_NEW"}""", "The server could not do that just now. Please try again.")]
    public void A_profile_without_statistics_shows_zeros(string reply, string? popup)
    {
        // The constructor already scripted full statistics; they have to go before the reply under
        // test is added.
        _client.Script.ClearScript();
        _client.Script.Reply("get_statistics", reply);
        OpenSettings();
        // The odd indexes are the values; the labels in between are left out.
        Assert.All(ProfileTexts().Where((_, i) => i % 2 == 1), value => Assert.Equal("0", value));
        Assert.Equal(popup, _client.ShownPopup);
    }

    [Fact]
    public void The_next_player_never_sees_the_last_players_statistics()
    {
        OpenSettings();
        _client.Click(SettingsScreenLayout.LogoutBtnPath);
        _client.Script.ClearScript();
        // The reply is held back so that the profile is read while it is still on its way. The
        // zeros then prove that the old figures were wiped, and not merely overwritten by new
        // ones.
        _client.Script.Reply("get_statistics", Stats, delayFrames: 120);
        var next = WireReader.Parse<UserResult>(Replies.Login())!;
        // The scripted login describes one fixed player, so id and name are changed to make a
        // second one.
        next.userData!.user_id = 43;
        next.userData.name = "Bea";
        UIManager.Instance.SetChildren(false);
        UserManager.Instance.Init(next);
        OpenSettings();

        Assert.Equal("Bea", TextOf(ProfilePanelScreenLayout.NameTextPath));
        Assert.All(ProfileTexts().Where((_, i) => i % 2 == 1), value => Assert.Equal("0", value));
    }

    [Fact]
    public void The_guide_opens_at_its_top_and_is_drawn_from_the_games_own_pictures()
    {
        OpenSettings();
        _client.Click(SettingsScreenLayout.GuideBtnPath);
        _client.Frames(2);
        var scroll = _client.Node(GuidePanelScreenLayout.ScrollViewPath).GetComponent<ScrollView>()!;
        var content = _client.Node(GuidePanelScreenLayout.ContentPath);
        // The guide must be well over three views high, or scrolling to its end below would prove
        // little.
        Assert.True(content.Rect.Height > 3 * _client.Node(GuidePanelScreenLayout.ScrollViewPath).Rect.Height, $"content {content.Rect.Height} high");
        // A position of 0 is the bottom and 1 the top. The guide is moved to the bottom first, so
        // that its return to the top on reopening can be seen.
        scroll.VerticalNormalizedPosition = 0;
        _client.Frames();
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        _client.Click(SettingsScreenLayout.ProfileBtnPath);
        _client.Click(SettingsScreenLayout.GuideBtnPath);
        _client.Frames(2);
        // Leaving for the profile and coming back has reset the position from 0 to 1.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        var assets = AssetLocator.Find()!;
        Assert.Equal(["map", "auctions", "packing", "warehouse", "dealer", "museum", "chat", "leaderboards"],
            GuidePanelScreenLayout.Sections.Select(s => s.Key));
        // Each picture is named without its extension, relative to the assets folder; a missing
        // one is named in the failure.
        Assert.All(GuidePanelScreenLayout.Sections.SelectMany(s => s.Pictures),
            picture => Assert.True(File.Exists(Path.Combine(assets, picture + ".png")), picture));
        var english = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(assets, "localisation", "en.json")))!;
        // The texts are found by key, so the section "map" needs guide_map_title and
        // guide_map_text. A missing text counts as empty and fails the length check.
        Assert.All(GuidePanelScreenLayout.Sections, s =>
        {
            Assert.False(string.IsNullOrWhiteSpace(english.GetValueOrDefault($"guide_{s.Key}_title")), s.Key);
            Assert.True(english.GetValueOrDefault($"guide_{s.Key}_text", "").Length > 80, s.Key);
        });
    }

    [Fact]
    public void The_application_panel_names_the_version_and_the_player()
    {
        OpenSettings();
        _client.Click(SettingsScreenLayout.SettingsBtnPath);
        Assert.Equal("v. " + AppVersion.Text, TextOf(SettingsPanelScreenLayout.VersionTextPath));
        // 42 is the user id in the scripted login reply.
        Assert.Equal(UiKit.Label("settings_screen_settings_user_id_text") + "42", TextOf(SettingsPanelScreenLayout.UserIDPath));
    }

    [Fact]
    public void The_links_open_their_configured_pages_in_the_browser()
    {
        OpenSettings();
        _client.Click(SettingsScreenLayout.PrivacyPoliceBtnPath);
        _client.Click(SettingsScreenLayout.SettingsBtnPath);
        _client.Click(SettingsPanelScreenLayout.FacebookBtnPath);
        _client.Click(SettingsPanelScreenLayout.TwitterBtnPath);
        var links = new GameLinks();
        // The pages must match in the order of the clicks: the privacy policy from the menu, then
        // the two links on the settings panel.
        Assert.Equal([links.PrivacyPolicy, links.Facebook, links.Twitter], _client.Opened);
        Assert.Null(_client.ShownPopup);
    }

    // A link setting that is not a web page is never handed to the system: refused, logged, and the player told.
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://brindlecrest.example/")]
    [InlineData("not a url; rm -rf ~")]
    [InlineData("")]
    public void A_link_that_is_not_http_or_https_is_refused_and_logged(string url)
    {
        var warnings = new List<string>();
        // The log writer is static, so the earlier one is kept and put back in the finally block;
        // otherwise later tests would go on writing into this list.
        var previous = EngineLog.Writer;
        _client.Dispose();
        // The links are part of the settings given at construction, so the constructor's client is
        // closed and another one logged in.
        _client = LoggedIn(new ClientHarness(settings: new ClientSettings("http://127.0.0.1:9/api") { Links = new GameLinks { Facebook = url, PrivacyPolicy = url } }));
        EngineLog.Writer = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        try
        {
            OpenSettings();
            _client.Click(SettingsScreenLayout.SettingsBtnPath);
            _client.Click(SettingsPanelScreenLayout.FacebookBtnPath);
            _client.SettlePanels();
        }
        finally
        {
            EngineLog.Writer = previous;
        }
        Assert.Empty(_client.Opened);
        // Only the beginning is compared, which leaves the rest of the wording free.
        Assert.Contains(warnings, w => w.StartsWith("Refused to open", StringComparison.Ordinal));
        Assert.Equal("This page could not be opened.", _client.ShownPopup);
    }

    [Fact]
    public void Logout_sends_nothing_forgets_the_login_and_leaves_the_login_screen_waiting()
    {
        // The player was put into the game without the login screen, so a remembered login has to
        // be planted for logout to remove.
        _client.Platform.Credentials.SetString(RememberedLogin.UserKey, "ada@example.com");
        _client.Platform.Credentials.SetString(RememberedLogin.PassKey, GenericHelpers.CreateMD5("pw"));
        // What the last hand-over left on the splash.
        _client.Node(SplashScreenLayout.GameTipsPath).SetActive(true);
        _client.Node(SplashScreenLayout.Path + "/" + SplashScreenLayout.Bar).SetActive(true);
        OpenSettings();
        // Counted after the settings are open, since opening them sends a request of its own.
        var sent = _client.Script.Requests.Count;

        _client.Click(SettingsScreenLayout.LogoutBtnPath);
        // Leaves time for anything that might still be sent or shown after logout, such as a
        // regular check for a won auction.
        _client.Seconds(3);
        Assert.False(_client.Node(SplashScreenLayout.GameTipsPath).ActiveSelf);
        Assert.False(_client.Node(SplashScreenLayout.Path + "/" + SplashScreenLayout.Bar).ActiveSelf);

        Assert.Equal(sent, _client.Script.Requests.Count);
        Assert.False(_client.Platform.Credentials.HasKey(RememberedLogin.UserKey));
        Assert.False(_client.Platform.Credentials.HasKey(RememberedLogin.PassKey));
        // Names every active child in scene order, so any screen left open by the game would fail
        // the test.
        Assert.Equal(["SplashScreen", "LoginScreen", "PocketAnimation"],
            UIManager.Instance.Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Null(UserManager.Instance.GetUser());
    }

    [Fact]
    public void A_reply_for_the_player_who_logged_out_reaches_nobody()
    {
        // A lost auction and the statistics, answered to the old player a moment too late.
        _client.Script.ClearScript();
        // Both delays reach past the logout below. The winner's id is not the player's own 42,
        // which makes this a lost auction.
        _client.Script.Reply("check_winner", """{"Result":"OK","auction":{"id":9,"city_id":5,"winner_user_id":77}}""", delayFrames: 300);
        _client.Script.Reply("get_statistics", Stats, delayFrames: 120);
        // Lets the game's own auction check go out; the assertion after it makes sure that a
        // request really is pending.
        _client.Seconds(1.2f);
        Assert.NotEmpty(_client.Script.RequestsFor("check_winner"));
        var answered = 0;
        // Sent by the test itself so that the callback can be counted: the reply will come, but
        // the callback must not run.
        ServerManager.Instance.Send(ActionTable.GetStatistics, [], _ => answered++);
        OpenSettings();
        _client.Click(SettingsScreenLayout.LogoutBtnPath);
        // Taken after logout; an equal count at the end shows that the auction checks have stopped
        // as well.
        var checks = _client.Script.RequestsFor("check_winner").Count;

        // Has to outlast the longer delay of 300 frames, or the replies would not have arrived and
        // the checks below would prove nothing.
        _client.Seconds(6);

        Assert.Equal(0, answered);
        Assert.Null(_client.ShownPopup);
        // Waiting holds popups not yet shown, so the lost auction is not queued for the next
        // player either.
        Assert.Empty(_client.Popup.Waiting);
        Assert.Equal(checks, _client.Script.RequestsFor("check_winner").Count);
        // The next player's requests are answered as ever.
        UserManager.Instance.Init(WireReader.Parse<UserResult>(Replies.Login())!);
        ServerManager.Instance.Send(ActionTable.GetStatistics, [], _ => answered++);
        // Long enough for the 120-frame delay, which still applies to this request. The count of 1
        // is the new request's reply alone, as the old one stays unanswered.
        _client.Seconds(2.5f);
        Assert.Equal(1, answered);
    }
}
