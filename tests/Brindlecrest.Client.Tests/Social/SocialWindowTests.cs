/*
 * Builds the whole client on a real Raylib window with scripted HTTP replies and runs it frame by
 * frame, saving a picture at each stage. A test calls Start first, since the loop, platform,
 * window and transport do not exist before it. It then repeats one pattern: Answer scripts the
 * reply, the screen is shown, Frames lets its panel move into place, and Shot saves the picture.
 * The assertions only check that a picture was saved and is not blank, so the look itself has to
 * be judged by eye.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Social;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;
using Brindlecrest.Engine.Platform.Http;
using Brindlecrest.Engine.Raylib;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Social.SocialReplies;

namespace Brindlecrest.Client.Tests.Social;

/// <summary>The chat, the item picker, a donation, the team's line and the rankings drawn in a real 1280×720 window, saved as screenshots to look at.</summary>
[Collection("Scene")]
public sealed class SocialWindowTests : IDisposable
{
    /// <summary>
    /// Holds the platform's data for one test, so preferences and other saved state do not carry
    /// over between tests.
    /// </summary>
    private readonly TempDir _dir = new();
    private GameLoop _loop = null!;
    private PlatformServices _platform = null!;
    private RaylibWindow _window = null!;
    private ScriptedHttpTransport _http = null!;

    /// <summary>
    /// Creates the loop, the transport, the platform, the window and the scene in the order they
    /// depend on each other. The language picks the localisation file, so "pl" loads pl.json.
    /// </summary>
    private void Start(string language = "en", int isAdmin = 0)
    {
        var assets = AssetLocator.Find()!;
        _loop = new GameLoop(width: RaylibWindow.DefaultWidth, height: RaylibWindow.DefaultHeight);
        // The loop is made current before the objects that work on it are created and before the
        // scene is built.
        _loop.MakeCurrent();
        var main = FrameDispatch.For(_loop);
        _http = new ScriptedHttpTransport(main);
        // Scripted before the scene exists, so a winner check has an answer from the first frame
        // on.
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _platform = new PlatformServices(_dir.Path, main, null, Path.Combine(assets, "localisation", language + ".json"), _http);
        var resources = new ResourceLibrary(assets);
        Resources.Library = resources;
        // The real mouse and keyboard are ignored and the loop keeps running without focus, so
        // using the computer during the test does not change the pictures.
        _window = new RaylibWindow(_loop, resources) { ReadRealInput = false, PauseInBackground = false };
        GameScene.Build(_loop, _platform, "http://127.0.0.1:9/api");
        Frames(2);
        // Hides the children of the UI manager so that only the chosen screens are drawn. The
        // pocket animation is switched on again here and the top bar at the end.
        UIManager.Instance.SetChildren(false);
        _loop.Scene.Find("UIManager/PocketAnimation")!.SetActive(true);
        // The player has to be set before the lines below, which change fields of the user and the
        // user result without a null check.
        Map.MapFixture.SetPlayer(level: 4);
        UserManager.Instance.GetUser()!.is_admin = isAdmin;
        UserManager.Instance.GetUser()!.name = "Ada";
        // Equals the id of the last message in ChatLines.
        UserManager.Instance.userResult!.last_message_id = 30;
        TopBarScreen.Instance.Show(true, false);
    }

    /// <summary>
    /// xUnit also calls this when a test fails, even inside Start, so the window and the platform
    /// may still be null. The directory goes last because the platform was given its path.
    /// </summary>
    public void Dispose()
    {
        _window?.Dispose();
        _platform?.Dispose();
        _dir.Dispose();
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _window.RunFrame();
    }

    // Each reply stays the answer until the next one is scripted.
    private void Answer(string action, string reply)
    {
        // Clearing also removes the winner check's reply, so it has to be scripted again each
        // time.
        _http.ClearScript();
        _http.Reply("check_winner", """{"Result":"OK","server_time":"2026-12-23 12:00:00"}""");
        _http.Reply(action, reply);
    }

    /// <summary>
    /// Saves the next frame under the given name and fails if that did not work. Call it after
    /// enough Frames for the panel to have stopped moving, as it draws just one more frame.
    /// </summary>
    private string Shot(string name)
    {
        var file = Path.Combine(ArtifactsDir(), name);
        // Removes the picture of an earlier run, which could otherwise pass the size check.
        // File.Delete does nothing when the file is missing.
        File.Delete(file);
        // Starts as an error so that a callback that is never called fails the test as well.
        // Success is reported as null.
        string? error = "not saved";
        _window.RequestScreenshot(file, e => error = e);
        _window.RunFrame();
        Assert.Null(error);
        // An image of one flat colour compresses to very little, so a small file suggests that
        // nothing was drawn.
        Assert.True(new FileInfo(file).Length > 20_000, $"{file} looks blank");
        return file;
    }

    /// <summary>
    /// A conversation that puts the awkward cases side by side: tags in a name and in a text,
    /// direction marks, an unbroken run of 60 letters, and item requests from the player and from
    /// others. Among the requests, 23 is for an item the player has, 26 is locked and 28 is for one
    /// the player lacks.
    /// </summary>
    public static readonly string[] ChatLines =
    [
        Message(21, "Anyone going to Chicago tonight? The garages there were full of old radios last time.", userId: 7, name: "Bea"),
        Message(22, "<b>not bold</b> <color=#FF0000>not red</color> </b><size=300>", userId: 8, name: "</b><size=300>Mallory"),
        Message(23, "", itemId: 17, userId: 8, name: "Mallory", have: 1, image: "accordion"),
        Message(24, "I am on my way \u202Eright to left\u202C and \u200Fback", userId: Me, name: "Ada"),
        Message(25, "", itemId: 18, userId: Me, name: "Ada", image: "compass"),
        Message(26, "", itemId: 19, userId: 7, name: "Bea", locked: 1, image: "crown"),
        Message(27, new string('W', 60) + " " + string.Concat(Enumerable.Repeat("and a long line of words ", 6)), userId: 9, name: "Cyd"),
        Message(28, "", itemId: 20, userId: 9, name: "Cyd", have: 0, image: "drum"),
        Message(29, "Thanks for the accordion, Mallory!", userId: Me, name: "Ada"),
        Message(30, "Good luck everyone", userId: 7, name: "Bea"),
    ];

    [Fact]
    public void The_chat_picker_donation_team_line_and_rankings_look_finished()
    {
        Start();
        Answer("get_messages", Messages(ChatLines));
        ChatScreen.Instance.Show(true, false);
        Frames(50);
        Shot("chat.png");
        // One is the top of the scroll view, so this second picture shows the oldest messages.
        _loop.Scene.Find(ChatScreenLayout.PanelPath + "/" + ChatScreenLayout.ScrollView)!.Require<ScrollView>().VerticalNormalizedPosition = 1;
        Frames(2);
        Shot("chat-top.png");

        // Scripted before OnAsk, which opens the picker that requests these items.
        Answer("get_collection_missing_items", Items(Item(1, "accordion"), Item(2, "compass"), Item(3, "crown"), Item(4, "drum"),
            Item(5, "books"), Item(6, "camera"), Item(7, "canoe"), Item(8, "briefcase"), Item(9, "bicycle")));
        ChatScreen.Instance.OnAsk();
        Frames(50);
        Shot("chat-select-item.png");
        SelectItemScreen.Instance.OnBack();
        Frames(30);

        // The chat is shown again with no messages, to picture its empty state.
        Answer("get_messages", Messages());
        ChatScreen.Instance.Show(true, false);
        Frames(50);
        Shot("chat-empty.png");
        ChatScreen.Instance.OnBack();
        Frames(30);

        // A donation is shown from a message object, so no reply needs scripting for it.
        DonationScreen.Instance.Show(new DonationMessage(new Item { id = 17, image_name = "accordion" }, null));
        Frames(50);
        Shot("donation.png");
        DonationScreen.Instance.OnOkey();
        Frames(30);

        // Start left is_admin at 0, so the screen goes straight to the player's own conversation
        // without a list of players.
        Answer("get_admin_messages", Messages(
            Message(1, "Hello! My car got stuck on the way home from Dallas.", userId: Me, name: "Ada"),
            Message(2, "Hi Ada, we are looking at it. Try the warehouse once more in a minute.", userId: 1, name: "Team"),
            Message(3, "It works now, thank you!", userId: Me, name: "Ada")));
        AdminChatScreen.Instance.Show(true, false);
        Frames(50);
        Shot("admin-chat-player.png");
        AdminChatScreen.Instance.OnBack();
        Frames(30);

        // The rows mix wide and narrow values, a name with tags, a long name with Polish letters,
        // two players with 33 wins each and a zero for gold.
        Answer("get_leaderboards", Players(
            Player(1, "Bea", won: 41, level: 12, gold: 310, dollars: 98_400),
            Player(2, "</b><size=300>Mallory", won: 33, level: 9, gold: 120, dollars: 54_210),
            Player(3, "Cyd", won: 33, level: 10, gold: 80, dollars: 51_000),
            Player(4, "Ada", won: 7, level: 4, gold: 100, dollars: 500),
            Player(5, "Zbigniew Łęcki-Żółtowski", won: 2, level: 3, gold: 5, dollars: 1200),
            Player(6, "Eve", won: 1, level: 2, gold: 0, dollars: 90)));
        LeaderboardsScreen.Instance.Show(true, false);
        Frames(50);
        Shot("leaderboards.png");
    }

    [Fact]
    public void An_administrator_sees_the_conversations_then_one_of_them()
    {
        Start(isAdmin: 1);
        // With is_admin set to 1 the same screen asks for the conversations first, and messages
        // follow only once a player is selected.
        Answer("get_conversations", Conversations("OK", (5, "Ada"), (7, "Bea"), (8, "</b><size=300>Mallory")));
        AdminChatScreen.Instance.Show(true, false);
        Frames(50);
        Shot("admin-chat-conversations.png");

        Answer("get_admin_messages", Messages(
            Message(1, "Hello! My car got stuck on the way home from Dallas.", userId: 5, name: "Ada"),
            Message(2, "Hi Ada, we are looking at it.", userId: Me, name: "Team")));
        // Selecting id 5 requests Ada's messages, which is why that reply is scripted just before.
        AdminChatScreen.Instance.SelectUser(5);
        Frames(30);
        Shot("admin-chat-conversation.png");
    }

    [Fact]
    public void The_social_screens_read_in_polish()
    {
        Start("pl");
        Answer("get_messages", Messages(ChatLines));
        ChatScreen.Instance.Show(true, false);
        Frames(50);
        Shot("chat-pl.png");
        ChatScreen.Instance.OnBack();
        Frames(30);

        // The names and numbers are plain here, since this picture is about the translated labels.
        Answer("get_leaderboards", Players(Player(1, "Bea", won: 41), Player(2, "Ada", won: 7)));
        LeaderboardsScreen.Instance.Show(true, false);
        Frames(50);
        Shot("leaderboards-pl.png");
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file and returns
    /// artifacts/screenshots/social below it, creating it if needed. Without a solution file above,
    /// the pictures go to a new temporary directory, which is not deleted afterwards.
    /// </summary>
    private static string ArtifactsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecrest.slnx")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots", "social")).FullName;
        }
        return Directory.CreateTempSubdirectory("brindlecrest-screenshots-").FullName;
    }
}
