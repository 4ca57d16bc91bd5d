using System.Numerics;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Progression;
using Brindlecrest.Client.Social;
using Brindlecrest.Client.Tests.Auction;
using Brindlecrest.Engine;
using Brindlecrest.Server;

namespace Brindlecrest.Client.Tests.Core;

/// <summary>
/// Every text a player must read is drawn at 14 pixels or more in a 1280×720 window, on every main screen, with the
/// real server's content in it: a guest on the map, in a live auction, after a win, and in the other screens.
/// </summary>
[Collection("Scene")]
public sealed class ReadableTextTests : IAsyncLifetime
{
    public const float SmallestPixels = 14f;

    // Texts nobody has to read: none so far.
    private static readonly string[] Decorative = [];

    private readonly TempDir _serverDir = new();
    private readonly TempDir _deviceDir = new();
    private GameServerHandle _server = null!;
    private ClientHarness _client = null!;

    public async Task InitializeAsync()
    {
        _server = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(_serverDir.Path, "game.db") });
        _client = new ClientHarness(_deviceDir.Path, _server.BaseUrl + "/api", scripted: false);
        _client.SettlePanels();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        _serverDir.Dispose();
        _deviceDir.Dispose();
    }

    [Fact]
    public void No_text_on_the_main_screens_is_drawn_under_14_pixels_at_1280x720()
    {
        var small = new List<string>();
        Assert.Equal(new Vector2(1280, 720), _client.Loop.Scene.WindowSize);
        Look("login", small);

        _client.Click("UIManager/LoginScreen/Panel/Btns/QuestBtn");
        _client.UntilReal(() => UserManager.Instance.active, "the hand-over to the map");
        _client.UntilReal(() => _client.ShownPopup != null, "the welcome popup");
        _client.SettlePanels();
        Look("welcome popup", small);
        _client.PressOk();
        _client.UntilReal(() => UserManager.Instance.GetPocket()!.dollars > 0, "the start bonus");
        // The first hint makes Chicago pulse down to three quarters of its size six times over; the map is read after.
        _client.Seconds(13);
        Look("map", small, map: true);

        var chicago = CitiesManager.Instance.GetCityItem(CityPlaceIdx.Chicago)!.GetCity()!;
        CityScreen.Instance.Show(true, false, chicago);
        _client.SettlePanels();
        Look("city", small, map: true);
        _client.Click("UIManager/CityScreen/Panel/JoinBtn");
        _client.UntilReal(() => _client.Active("UIManager/AuctionScreen"), "the auction screen");
        _client.UntilReal(() => AuctionScreen.Instance.Avatars.ChildCount > 1, "the bidders");
        _client.Seconds(1);
        Look("auction", small);

        // A slot past the first is covered until the player's level opens it.
        AuctionScreen.Instance.Slots[2].OnClick();
        _client.SettlePanels();
        Look("item preview", small);
        ItemPreviewScreen.Instance.Show(false, false);
        AuctionScreen.Instance.OnItems();
        _client.SettlePanels();
        Look("items list", small);
        ItemsPreviewScreen.Instance.Show(false, false);
        AuctionScreen.Instance.OnMeme();
        _client.SettlePanels();
        Look("meme picker", small);
        SelectMemeScreen.Instance.OnBack();
        AuctionScreen.Instance.OnBack();
        _client.SettlePanels();

        WinnerManager.Instance.PrizesRefreshed(AuctionFixture.Won(cityId: chicago.id, winner: UserManager.Instance.GetUser()!.user_id));
        _client.SettlePanels();
        Look("win screen", small);
        WinScreen.Instance.Show(false, null);
        _client.SettlePanels();

        Screen(WarehouseScreen.Instance, "warehouse", small);
        Screen(ShopScreen.Instance, "shop", small);
        Screen(CollectionsScreen.Instance, "collections", small);
        Screen(VehiclesScreen.Instance, "car dealer", small);
        Screen(SettingsScreen.Instance, "settings", small);
        Screen(LeaderboardsScreen.Instance, "leaderboards", small);
        Screen(ChatScreen.Instance, "chat", small);
        Screen(AchievementsScreen.Instance, "achievements", small);

        Assert.True(small.Count == 0, "Texts under 14 px at 1280x720:\n" + string.Join("\n", small));
    }

    private void Screen(Singleton screen, string what, List<string> small)
    {
        screen.Show(true, false);
        _client.UntilReal(() => _client.Loop.Scene.Find("UIManager/" + screen.Node.Name) is { ActiveInHierarchy: true }, what);
        // The answer to the screen's request, then the panel's flight.
        for (int i = 0; i < 20; i++)
        {
            _client.Frames(3);
            Thread.Sleep(10);
        }
        _client.SettlePanels();
        Look(what, small);
        screen.Show(false, false);
        _client.SettlePanels();
    }

    /// <summary>Draws a frame and notes every visible text whose letters come out under the smallest size.</summary>
    /// <param name="map">Whether the map shows around the screen, so its labels are read too.</param>
    private void Look(string what, List<string> small, bool map = false)
    {
        _client.Frames(1);
        var scene = _client.Loop.Scene;
        var window = new RectF(0, 0, scene.WindowSize.X, scene.WindowSize.Y);
        var texts = scene.UiRoot.GetComponentsInChildren<Text>();
        if (map)
            texts.AddRange(scene.WorldRoot.GetComponentsInChildren<Text>());
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.Value.Length == 0 || text.PlainText.Trim().Length == 0 || text.DrawColor.A <= 0.05f)
                continue;
            if (Decorative.Contains(text.Node.Path) || !Overlaps(scene.ScreenRect(text.Node), window) || Hidden(text.Node))
                continue;
            var m = scene.LocalToScreen(text.Node);
            float scale = new Vector2(m.M21, m.M22).Length();
            float pixels = text.UsedSize * scale;
            // A text that shrinks to fit must not be able to shrink past the smallest size: a longer name, another
            // language or the window's own font metrics take it there.
            float floor = text.BestFit ? text.MinFontSize * scale : pixels;
            if (Math.Min(pixels, floor) < SmallestPixels - 0.01f)
                small.Add($"{what}: {text.Node.Path} \"{text.PlainText}\" drawn at {pixels:0.0} px" + (text.BestFit ? $", may shrink to {floor:0.0} px" : ""));
        }
    }

    // A text under a see-through group or a screen parked off the window is not on show.
    private static bool Hidden(Node node)
    {
        for (var n = node; n is { RootOf: null }; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Alpha: <= 0.05f })
                return true;
            if (n.LocalScale.X <= 0.01f || n.LocalScale.Y <= 0.01f)
                return true;
        }
        return false;
    }

    private static bool Overlaps(RectF a, RectF b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
}
