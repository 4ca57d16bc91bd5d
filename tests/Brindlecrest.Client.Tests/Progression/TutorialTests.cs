/*
 * Tests the tutorial hints. TutorialManager holds numbered stages and hangs a cloud with the
 * stage's text on the element its tag names, provided that the number is current, the level fits
 * and the element's screen is open. Most tests load stages through Start, run frames, look for
 * clouds with CloudOn, then tap elements and check the stage number, which is also kept in the
 * device preferences. The manager works in ticks, so frames have to run before a cloud can be
 * expected. The last tests cover the hand-over at login and the tags in the server's content.
 */
using System.Text.Json;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Progression;
using Brindlecrest.Client.Tests.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Progression;

[Collection("Scene")]
public sealed class TutorialTests
{
    private const string Chicago = MapLayout.CitiesPath + "/Chicago";
    private const string Dallas = MapLayout.CitiesPath + "/Dallas";

    /// <summary>
    /// The defaults give an active stage for level 1 alone, so a test at another level has to set
    /// both bounds.
    /// </summary>
    private static TutorialStage Stage(string tag, int stage = 1, int from = 1, int to = 1, int active = 1, float timer = -1) => new()
    {
        tag = tag, description = "Tap " + tag, direction = Direction.Down, stage = stage,
        from_level = from, to_level = to, active = active, timer = timer,
    };

    /// <summary>
    /// The cloud is looked up by its fixed name beneath the element, so null means that no cloud
    /// hangs there.
    /// </summary>
    private static CloudItem? CloudOn(ProgressionFixture f, string path) =>
        f.Client.Node(path).Find(CloudInfoScreen.CloudName)?.GetComponent<CloudItem>();

    /// <summary>
    /// Reset comes before SetTutorial so that progress from the fixture's own set-up does not carry
    /// over; the tests count from stage 1. The caller owns the fixture and has to dispose it.
    /// </summary>
    private static ProgressionFixture Start(int level, params TutorialStage[] stages)
    {
        var f = new ProgressionFixture(level);
        TutorialManager.Instance.Reset();
        TutorialManager.Instance.SetTutorial([.. stages]);
        return f;
    }

    [Theory]
    [InlineData("UIManager/CityScreen/Panel/JoinBtn", "CityScreen_Panel_JoinBtn")]
    [InlineData("UIManager/CityScreen/CloseBtn", "CityScreen_CloseBtn")]
    [InlineData("Map/CitiesManager/Chicago", "Map_CitiesManager_Chicago")]
    [InlineData("UIManager/WinScreen/Panel/TextGroup/OkeyBtn", "Panel_TextGroup_OkeyBtn")]
    public void A_tag_comes_from_the_names_above_the_element(string path, string tag)
    {
        // Makes a bare chain of nodes, each the child of the one before, and asks for the tag of
        // the last. In these cases the tag is made of the last three names with UIManager left
        // out: UIManager/CityScreen/CloseBtn gives two names, while Map/CitiesManager/Chicago
        // keeps all three.
        var names = path.Split('/');
        var node = new Node(names[0]);
        foreach (var name in names[1..])
            node = new Node(name, node);
        Assert.Equal(tag, TutorialItem.TagOf(node));
    }

    // The window reads to_level ≤ level ≤ from_level: from_level is the upper bound.
    [Theory]
    [InlineData(5, 3, 3, 1, true)]
    [InlineData(5, 3, 4, 1, true)]
    [InlineData(5, 3, 5, 1, true)]
    [InlineData(5, 3, 2, 1, false)]
    [InlineData(5, 3, 6, 1, false)]
    [InlineData(3, 5, 4, 1, false)]
    [InlineData(5, 3, 4, 0, false)]
    public void A_stage_shows_only_inside_its_level_window_and_while_active(int from, int to, int level, int active, bool shown)
    {
        // With from 3 and to 5 the window is empty, as no level is at least 5 and at most 3, so
        // level 4 shows nothing. With from 5 and to 3 the levels 3, 4 and 5 fit.
        using var f = Start(level, Stage("Map_CitiesManager_Chicago", from: from, to: to, active: active));
        f.Client.Frames(3);
        Assert.Equal(shown, CloudOn(f, Chicago) != null);
        if (shown)
            Assert.Equal("Tap Map_CitiesManager_Chicago", CloudOn(f, Chicago)!.Text);
    }

    [Fact]
    public void Two_stages_of_one_number_show_together_and_a_tap_on_either_moves_past_both()
    {
        using var f = Start(1, Stage("Map_CitiesManager_Chicago", 1), Stage("Map_CitiesManager_Dallas", 1), Stage("Map_CitiesManager_Shop", 2));
        f.Client.Frames(4);
        Assert.NotNull(CloudOn(f, Chicago));
        Assert.NotNull(CloudOn(f, Dallas));
        Assert.Null(CloudOn(f, MapLayout.CitiesPath + "/Shop"));

        f.Client.Click(Dallas);
        f.Client.Frames(2);
        // The stage follows the numbers and not the entries in the list: one tap on Dallas ends
        // number 1 for Chicago as well.
        Assert.Equal(2, TutorialManager.Instance.Stage);
        Assert.Equal(2, Services.Platform.Preferences.GetInt(TutorialManager.StageKey));
        Assert.Null(CloudOn(f, Dallas));
        // Taking the old clouds down is quick, but the Shop cloud has to wait for a new pass of
        // the manager, hence the extra frames.
        f.Client.Frames(6);
        Assert.NotNull(CloudOn(f, MapLayout.CitiesPath + "/Shop"));
    }

    // The first auction's lesson: the bid cloud sits on the button's label, tied to no button, so bidding again and
    // again keeps it; the win screen's cloud of the same number moves on with a tick and takes the bid cloud with it.
    [Fact]
    public void The_bid_cloud_outlasts_every_bid_a_tick_ends_its_stage_and_the_clouds_on_show_are_told()
    {
        const string label = TutorialTargets.BidLabelPath;
        var slot0 = WinScreenLayout.SlotPath(0);
        // The bid label and Slot0 share number 1 but sit on different screens, so at first only
        // the label, whose screen is opened below, can be pointed at.
        using var f = Start(1, Stage("BottomPanel_BidBtn_Text", 1), Stage("Panel_ItemSlots_Slot0", 1), Stage("Panel_ItemSlots_Slot1", 2));
        f.Client.Node(AuctionScreenLayout.ScreenPath).SetActive(true);
        f.Client.Frames(4);
        Assert.Equal([f.Client.Node(label)], TutorialManager.Instance.PointedAt);

        for (var bid = 0; bid < 3; bid++)
        {
            f.Script.Reply("bid_auction", """{"Result":"OK"}""");
            f.Client.Click(AuctionScreenLayout.BidBtnPath);
            f.Client.Frames(3);
        }
        // All three clicks reached the server, so the unchanged stage is not the result of a dead
        // button.
        Assert.Equal(3, f.Sent("bid_auction").Count);
        Assert.Equal(1, TutorialManager.Instance.Stage);
        Assert.NotNull(CloudOn(f, label));

        // With the auction screen closed and the win screen open, the same stage number now has to
        // point at Slot0.
        f.Client.Node(AuctionScreenLayout.ScreenPath).SetActive(false);
        WinScreen.Instance.Show(true, new AuctionCartResult
        {
            car = new CarCart { car_id = 1, fuel_consumption = 15 },
            items = [.. Enumerable.Range(1, 6).Select(i => new Item { id = i, dollars = 10 * i, image_name = "cup" })],
            max_capacity = 5,
        });
        f.Client.Seconds(1);
        Assert.Equal([f.Client.Node(slot0)], TutorialManager.Instance.PointedAt);
        // A slot is laid out from its corner; the cloud still hangs from its middle.
        var scene = f.Client.Loop.Scene;
        Assert.Equal(scene.ScreenRect(f.Client.Node(slot0)).Center.X, scene.ScreenRect(CloudOn(f, slot0)!.Node).Center.X, 1f);
        f.Client.Click(slot0);
        f.Client.Frames(6);
        Assert.Equal(2, TutorialManager.Instance.Stage);
        Assert.Null(CloudOn(f, slot0));
        // The label's screen is closed by now, but its cloud carries the finished number and must
        // not be waiting there when the screen opens again.
        Assert.Null(CloudOn(f, label));
        Assert.Equal([f.Client.Node(WinScreenLayout.SlotPath(1))], TutorialManager.Instance.PointedAt);

        // Unticking is no tap: the stage stays.
        f.Client.Click(slot0);
        f.Client.Frames(2);
        Assert.Equal(2, TutorialManager.Instance.Stage);
    }

    // Packing before every slot is ticked: the lesson goes on with the step after packing, not with a slot that is
    // gone. A later step on another screen than the current one skips nothing.
    [Fact]
    public void A_later_step_done_first_on_the_same_screen_moves_the_lesson_past_it()
    {
        // Numbers 1 to 4 are all on the win screen and only 5 is on the map, so finishing 4 early
        // may skip 2 and 3.
        using var f = Start(1, Stage("Panel_ItemSlots_Slot0", 1), Stage("Panel_ItemSlots_Slot1", 2), Stage("Panel_ItemSlots_Slot2", 3),
            Stage("Panel_TextGroup_OkeyBtn", 4), Stage("Map_CitiesManager_Shop", 5));
        WinScreen.Instance.Show(true, new AuctionCartResult
        {
            car = new CarCart { car_id = 1, fuel_consumption = 15 },
            items = [.. Enumerable.Range(1, 6).Select(i => new Item { id = i, dollars = 10 * i, image_name = "cup" })],
            max_capacity = 5,
        });
        f.Client.Seconds(1);
        f.Client.Click(WinScreenLayout.SlotPath(0));
        f.Client.Frames(6);
        Assert.Equal(2, TutorialManager.Instance.Stage);
        Assert.NotNull(CloudOn(f, WinScreenLayout.SlotPath(1)));

        f.Script.Reply("pack_items", """{"Result":"OK"}""");
        f.Client.Click(WinScreenLayout.OkeyBtnPath);
        f.Client.Frames(6);
        // OkeyBtn belongs to number 4 while the lesson stands at 2, so the tap passes over 3 as
        // well and the next number is 5.
        Assert.Equal(5, TutorialManager.Instance.Stage);
        Assert.Null(CloudOn(f, WinScreenLayout.SlotPath(1)));
        // The win screen is hidden by hand, which leaves the map clear for the Shop's cloud.
        WinScreen.Instance.Node.SetActive(false);
        f.Client.Frames(6);
        Assert.NotNull(CloudOn(f, MapLayout.CitiesPath + "/Shop"));

        // An earlier step's element tapped again moves nothing back.
        f.Client.Node(WinScreenLayout.OkeyBtnPath).GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(5, TutorialManager.Instance.Stage);
    }

    [Theory]
    [InlineData("CityScreen_Panel_JoinBtn")]
    [InlineData("Map_CitiesManager_Chicago")]
    public void A_later_step_on_another_screen_or_on_the_map_skips_nothing(string current)
    {
        // The current element is on a closed screen in one case and on the map, like the Shop, in
        // the other. Neither lets the tap on number 2 move the lesson on, so sharing the map does
        // not count as sharing a screen.
        using var f = Start(1, Stage(current, 1), Stage("Map_CitiesManager_Shop", 2));
        // The handler is called directly and not through a click at a screen position, so the tap
        // counts whatever lies on top of the Shop.
        f.Client.Node(MapLayout.CitiesPath + "/Shop").GetComponent<Button>()!.OnClick.Invoke();
        f.Client.Frames(2);
        Assert.Equal(1, TutorialManager.Instance.Stage);
    }

    [Fact]
    public void Each_stage_is_offered_once_per_pass_and_a_lapsed_cloud_comes_back()
    {
        using var f = Start(1, Stage("Map_CitiesManager_Chicago", timer: 1));
        // One tick fills the pass, the next offers the stage; the pass is then empty and is filled again.
        f.Client.Frames(1);
        Assert.Single(TutorialManager.Instance.activeTutorials);
        f.Client.Frames(1);
        Assert.Empty(TutorialManager.Instance.activeTutorials);
        // Kept so that the later checks can tell this cloud from a new one in the same place.
        var first = CloudOn(f, Chicago)!;
        f.Client.Seconds(0.5f);
        Assert.Same(first, CloudOn(f, Chicago));

        // Together with the half second before, this makes 1.1 seconds: past the timer of 1, with
        // some frames left for the stage to be offered again.
        f.Client.Seconds(0.6f);
        Assert.True(first.IsDestroyed);
        var again = CloudOn(f, Chicago);
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void A_closed_screen_or_the_splash_holds_the_hint_back()
    {
        // Both stages have number 1 and fit the level, so what is open alone decides which of them
        // shows.
        using var f = Start(1, Stage("CityScreen_Panel_JoinBtn"), Stage("Map_CitiesManager_Chicago"));
        SplashScreen.Instance.Node.SetActive(true);
        f.Client.Frames(4);
        Assert.Null(CloudOn(f, Chicago));

        SplashScreen.Instance.Node.SetActive(false);
        f.Client.Frames(4);
        Assert.NotNull(CloudOn(f, Chicago));
        Assert.Null(CloudOn(f, "UIManager/CityScreen/Panel/JoinBtn"));

        // The stage was passed over while its screen was closed, but that does not use it up: it
        // is offered once the screen opens.
        f.Client.Node("UIManager/CityScreen").SetActive(true);
        f.Client.Frames(4);
        Assert.NotNull(CloudOn(f, "UIManager/CityScreen/Panel/JoinBtn"));
    }

    [Fact]
    public void The_stage_number_is_kept_on_the_device_and_a_level_up_starts_again_at_one()
    {
        using var dir = new TempDir();
        // The first client is disposed before the second starts on the same folder, which imitates
        // closing the game and starting it again on one device.
        using (new MapFixture(dir.Path))
            Services.Platform.Preferences.SetInt(TutorialManager.StageKey, 3);
        using var f = new MapFixture(dir.Path);
        Assert.Equal(3, TutorialManager.Instance.Stage);

        // A level-up also sends get_prize, so an answer without a prize is ready for it.
        f.Client.Script.Reply("get_prize", """{"Result":"OK"}""");
        // Level 4 comes first to have a level to rise from; it leaves the stored stage at 3, and
        // only the step to 5 sets it back.
        UserManager.Instance.SetPocket(ProgressionFixture.Pocket(4));
        f.Client.Frames(2);
        Assert.Equal(3, TutorialManager.Instance.Stage);
        UserManager.Instance.SetPocket(ProgressionFixture.Pocket(5));
        f.Client.Frames(2);
        Assert.Equal(1, TutorialManager.Instance.Stage);
        Assert.Equal(1, Services.Platform.Preferences.GetInt(TutorialManager.StageKey));
    }

    [Fact]
    public void A_level_up_takes_the_old_levels_clouds_down_and_shows_the_new_levels_first()
    {
        // Both stages have number 1, but one fits level 1 alone and the other level 2 alone, so
        // the rise to 2 has to swap the clouds without any tap.
        using var f = Start(1, Stage("Map_CitiesManager_Chicago"), Stage("Map_CitiesManager_Dallas", from: 2, to: 2));
        f.Client.Frames(4);
        Assert.NotNull(CloudOn(f, Chicago));

        f.Script.Reply("get_prize", """{"Result":"OK"}""");
        UserManager.Instance.SetPocket(ProgressionFixture.Pocket(2));
        f.Client.Frames(4);
        Assert.Null(CloudOn(f, Chicago));
        Assert.NotNull(CloudOn(f, Dallas));
    }

    [Fact]
    public void An_accepted_login_hands_its_stages_over_with_their_targets()
    {
        using var f = new ProgressionFixture(level: 1);
        f.Script.Reply("get_game_tips", Replies.Tip);
        SplashScreen.Instance.Init(new UserResult { tutorial = [Stage("Map_CitiesManager_Chicago"), Stage("Nowhere_At_All")] });
        var stages = TutorialManager.Instance.tutorials;
        Assert.Equal(["Map_CitiesManager_Chicago", "Nowhere_At_All"], stages.Select(s => s.tag));
        Assert.Same(f.Client.Node(Chicago), stages[0].target);
        // A tag that names nothing in the scene stays in the list with a null target and does not
        // stop the hand-over.
        Assert.Null(stages[1].target);
    }

    /// <summary>
    /// Walks the tree depth first, each node before its children. Nothing is filtered by active
    /// state, so elements of closed screens are found too.
    /// </summary>
    private static IEnumerable<Node> All(Node node) => node.Children.SelectMany(All).Prepend(node);

    [Fact]
    public void Every_tag_of_the_servers_tutorial_names_exactly_one_element_of_the_scene()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the output folder to the first one that holds the server's content. If there
        // is none, dir ends up null and the test fails on the next read.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "src/Brindlecrest.Server/Content/content.json")))
            dir = dir.Parent;
        using var content = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "src/Brindlecrest.Server/Content/content.json")));
        // Only the tag is read, as it is what SetTutorial needs to find a stage's target.
        var stages = content.RootElement.GetProperty("tutorial").EnumerateArray()
            .Select(s => new TutorialStage { tag = s.GetProperty("tag").GetString() }).ToList();
        Assert.NotEmpty(stages);

        using var client = new ClientHarness();
        client.Frames(2);
        // The scene has to be built before this call, because the targets are looked up in it.
        TutorialManager.Instance.SetTutorial(stages);
        var scene = client.Loop.Scene;
        // Tags sit on panels of the interface and on places of the map, so both roots are
        // searched.
        var tagged = All(scene.UiRoot).Concat(All(scene.WorldRoot))
            .SelectMany(n => n.GetComponents<TutorialItem>()).ToList();
        foreach (var stage in stages)
        {
            var named = tagged.Where(t => t.tag == stage.tag).ToList();
            // With no match the hint would have nowhere to hang, and with two it could point at
            // the wrong element. The message lists the existing tags to make a misspelt one easy
            // to spot.
            Assert.True(named.Count == 1, $"{stage.tag} names {named.Count} elements; tagged: {string.Join(", ", tagged.Select(t => t.tag))}");
            Assert.Same(named[0].Node, stage.target);
        }
    }
}
