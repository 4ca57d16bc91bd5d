/*
 * Plays the game from the outside: each test writes a step script, runs the program with it
 * through DesktopProcess.Run, then judges the run by its exit code and by the files and
 * screenshots it leaves. The steps do the clicking and their own assertions inside the game, while
 * the C# side checks only what remains afterwards. xUnit creates a new instance for each test
 * case, so the temporary directory, and with it the saved player, starts empty for each one.
 */
using System.Net;
using System.Net.Sockets;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The game as a player meets it: the program with its own embedded server, in a real window.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs within one test get the same path, which is how a second launch finds what the first
    /// one stored.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    private string Script(string text)
    {
        // The file name is fixed, so each call overwrites the previous script. That works because
        // Run hands back its result before the next script is written.
        var file = Path.Combine(_dir, "steps.txt");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void A_new_player_registers_reaches_the_map_and_is_let_in_at_once_next_time()
    {
        string login = DesktopProcess.Shot("game-login.png"), register = DesktopProcess.Shot("game-register.png"), splash = DesktopProcess.Shot("game-splash.png"), map = DesktopProcess.Shot("game-map.png");
        var first = DesktopProcess.Run(DataDir, "--script", Script($"""
            waitfor UIManager/LoginScreen/Panel/Btns/SwitchBtn 20
            wait 40
            screenshot {login}
            click UIManager/LoginScreen/Panel/Btns/SwitchBtn
            wait 40
            click UIManager/RegisterScreen/Panel/AgreementToggle
            type UIManager/RegisterScreen/Panel/NameField Łucja
            key Tab
            type UIManager/RegisterScreen/Panel/EmailField lucja@example.com
            type UIManager/RegisterScreen/Panel/PasswordField "tajne hasło"
            screenshot {register}
            key Enter
            waitfor UIManager/SplashScreen/GameTips 20
            wait 10
            screenshot {splash}
            waitfor UIManager/TopBarScreen/Panel 20
            wait 90
            assert-active Map
            screenshot {map}
            """));
        // Checked before the files, because a failed step explains more than a missing screenshot;
        // the message carries the program's error text.
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        Assert.True(File.Exists(Path.Combine(DataDir, "brindlecrest.db")), "the embedded server keeps its database in the data dir");
        // A screen counts as drawn from 51 distinct colours upwards; exactly 50 still fails as
        // blank.
        foreach (var shot in new[] { login, register, splash, map })
            Assert.True(Screenshot.Inspect(shot).DistinctColours > 50, $"{shot} looks blank");

        var again = DesktopProcess.Shot("game-logged-in-again.png");
        // Every screen is on for the scene's first frame, so the script looks only after it.
        var second = DesktopProcess.Run(DataDir, "--script", Script($"""
            wait 5
            waitfor UIManager/TopBarScreen/Panel 20
            wait 60
            assert-active UIManager/TopBarScreen/Panel/DollarPanel
            screenshot {again}
            """));
        // The second script has no login steps, so exit code 0 means the stored player alone was
        // enough to reach the map.
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
    }

    [Fact]
    public void With_the_server_down_the_offline_message_blocks_the_screen()
    {
        var shot = DesktopProcess.Shot("game-offline.png");
        // The address names a loopback port with no listener, so the request behind the QuestBtn
        // click cannot connect and the popup has to appear.
        var result = DesktopProcess.Run(DataDir, "--server", $"http://127.0.0.1:{ClosedPort()}/api", "--script", Script($"""
            waitfor UIManager/LoginScreen/Panel/Btns/QuestBtn 20
            wait 40
            click UIManager/LoginScreen/Panel/Btns/QuestBtn
            waitfor UIManager/PopupScreen/Panel 20
            wait 40
            assert-text UIManager/PopupScreen/Panel/Text "Brak połączenia z internetem. Sprawdź swoje połaczenie, gdyż niektóre funkcje aplikacji mogą nie działać prawidłowo."
            screenshot {shot}
            """));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.True(Screenshot.Inspect(shot).DistinctColours > 50);
    }

    [Theory]
    [InlineData("1024x768")]
    [InlineData("1920x800")]
    public void The_screens_keep_their_shape_in_another_window_size(string size)
    {
        // The size is part of each name, so the two cases do not overwrite each other's pictures.
        string login = DesktopProcess.Shot($"game-login-{size}.png"), register = DesktopProcess.Shot($"game-register-{size}.png"), home = DesktopProcess.Shot($"game-home-{size}.png");
        var result = DesktopProcess.Run(DataDir, "--window", size, "--script", Script($"""
            waitfor UIManager/LoginScreen/Panel/Btns/QuestBtn 20
            wait 40
            screenshot {login}
            click UIManager/LoginScreen/Panel/Btns/SwitchBtn
            wait 40
            screenshot {register}
            click UIManager/RegisterScreen/Panel/SwitchBtn
            wait 40
            click UIManager/LoginScreen/Panel/Btns/QuestBtn
            waitfor UIManager/TopBarScreen/Panel 20
            wait 60
            screenshot {home}
            """));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Only the last shot is measured, after all the screen changes: for "1024x768" it must be
        // exactly 1024 by 768 pixels.
        var (width, height, _) = Screenshot.Inspect(home);
        Assert.Equal(size, $"{width}x{height}");
    }

    // A port that was free a moment ago: nothing listens there.
    private static int ClosedPort()
    {
        // Port 0 lets the system choose a free port, and the real number is known only after
        // Start. The return value is read before the using closes the listener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
