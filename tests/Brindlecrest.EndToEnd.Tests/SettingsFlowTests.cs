/*
 * Plays one scripted visit to the settings in a game window, then a second launch on the same data
 * directory. The first script registers a player, opens the panels, pays for a new name and logs
 * out, and ends with the exit code that tells whether its steps held. The test then reads what
 * that launch left in the data directory: the credentials file, the database and the push id. Only
 * after that does the second launch run, to show that the logout outlived the window.
 */
using Microsoft.Data.Sqlite;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The settings as a player meets them, in a real 1280×720 window against the game's own server.</summary>
public sealed class SettingsFlowTests : IDisposable
{
    private const string Settings = "UIManager/SettingsScreen/Panel";
    private const string Menu = Settings + "/Menu";
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Writes to one fixed file, so a second call replaces the first script. It may be called again
    /// only once the window reading the earlier steps has ended, as it has here because the first
    /// run's result is already in hand.
    /// </summary>
    private string Script(string text)
    {
        var file = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void A_player_reads_every_panel_changes_name_for_gold_and_logs_out_for_good()
    {
        string profile = DesktopProcess.Shot("settings-profile.png"), guide = DesktopProcess.Shot("settings-guide.png"),
            about = DesktopProcess.Shot("settings-about.png"), options = DesktopProcess.Shot("settings-options.png"),
            change = DesktopProcess.Shot("settings-change-name.png"), renamed = DesktopProcess.Shot("settings-renamed.png"),
            loggedOut = DesktopProcess.Shot("settings-logged-out.png"), again = DesktopProcess.Shot("settings-next-launch.png");
        // The gold label ties the steps together: it reads 20 after the popup is accepted and 0
        // once the name is changed. The player ID is 1 because the data directory is new and this
        // is the first account registered in it. The new name has non-ASCII letters, so typing,
        // label and database must all carry them unchanged.
        var first = DesktopProcess.Run(DataDir, "--script", Script($"""
            waitfor-still UIManager/LoginScreen/Panel/Btns/SwitchBtn 20
            click UIManager/LoginScreen/Panel/Btns/SwitchBtn
            waitfor-still UIManager/RegisterScreen/Panel 20
            click UIManager/RegisterScreen/Panel/AgreementToggle
            type UIManager/RegisterScreen/Panel/NameField Ada
            type UIManager/RegisterScreen/Panel/EmailField ada@example.com
            type UIManager/RegisterScreen/Panel/PasswordField secret
            key Enter
            waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 30
            click UIManager/PopupScreen/Panel/Btns/YesBtn
            waitfor-still UIManager/TopBarScreen/Panel 20
            wait 120
            assert-text UIManager/TopBarScreen/Panel/GoldPanel/Text 20
            click UIManager/TopBarScreen/Panel/SettingsBtn
            waitfor-still {Settings}/ProfilePanel/ChangeNameBtn 20
            wait 10
            assert-text {Settings}/ProfilePanel/NameText Ada
            assert-text {Settings}/ProfilePanel/Stats/AuctionPlayed/Value 0
            screenshot {profile}
            click {Menu}/GuideBtn
            wait 10
            assert-active {Settings}/GuidePanel/ScrollView/Viewport/Content/Guide_leaderboards
            screenshot {guide}
            click {Menu}/SettingsBtn
            wait 5
            assert-text {Settings}/SettingsPanel/UserID "Player ID: 1"
            screenshot {about}
            click {Menu}/OptionsBtn
            wait 5
            screenshot {options}
            click {Menu}/ProfileBtn
            wait 5
            click {Settings}/ProfilePanel/ChangeNameBtn
            waitfor-still UIManager/ChangeUsernameScreen/Panel 20
            type UIManager/ChangeUsernameScreen/Panel/InputField "Łucja Gęś"
            screenshot {change}
            key Enter
            waitfor-still UIManager/PopupScreen/Panel/Btns/YesBtn 20
            assert-text UIManager/PopupScreen/Panel/Text "NAME CHANGED"
            click UIManager/PopupScreen/Panel/Btns/YesBtn
            wait 40
            assert-text {Settings}/ProfilePanel/NameText "Łucja Gęś"
            assert-text UIManager/TopBarScreen/Panel/GoldPanel/Text 0
            screenshot {renamed}
            click {Menu}/LogoutBtn
            waitfor-still UIManager/LoginScreen/Panel/Btns/QuestBtn 20
            assert-active UIManager/SplashScreen
            screenshot {loggedOut}
            """));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        // More than 50 distinct colours is required, so 50 fails and 51 passes. This catches a
        // blank picture but does not judge what is drawn.
        foreach (var shot in new[] { profile, guide, about, options, change, renamed, loggedOut })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");
        Assert.DoesNotContain("ada@example.com", File.ReadAllText(Path.Combine(DataDir, "credentials.json")), StringComparison.Ordinal);
        // The game and its own server shared the launch's push key: the device is registered, to Ada, with its push id.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(DataDir, "brindlecrest.db")};Mode=ReadOnly;Pooling=False"))
        {
            // The connection is read-only, so the check cannot create or alter the game's
            // database, and unpooled, so the file is let go when the block ends, before the next
            // launch opens it.
            db.Open();
            using var query = db.CreateCommand();
            // The inner join drops a device whose user does not exist, so an unowned registration
            // fails just like a missing one. The name comes from the users table and is therefore
            // the changed one, not the one typed at registration.
            query.CommandText = "SELECT p.push_unique_id, p.app_name, u.name FROM push_devices p JOIN users u ON u.id = p.user_id";
            using var row = query.ExecuteReader();
            Assert.True(row.Read(), "no registration names a player");
            Assert.Equal(File.ReadAllText(Path.Combine(DataDir, "push-id")).Trim(), row.GetString(0));
            Assert.Equal(("brindlecrest", "Łucja Gęś"), (row.GetString(1), row.GetString(2)));
            // A second row would mean that the device was registered twice or to another player as
            // well.
            Assert.False(row.Read());
        }

        // The next launch waits on the login screen: no automatic login, so no top bar.
        var second = DesktopProcess.Run(DataDir, "--script", Script($"""
            waitfor-still UIManager/LoginScreen/Panel/Btns/QuestBtn 20
            wait 120
            assert-active UIManager/LoginScreen/Panel
            screenshot {again}
            """));
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        // Read after the second launch, so a login event written by that launch would be found
        // here.
        Assert.DoesNotContain("\"event\":\"login\"", File.ReadAllText(Path.Combine(DataDir, "logs", "analytics.log")), StringComparison.Ordinal);
    }
}
