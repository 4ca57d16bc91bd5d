/*
 * Checks that the client's scene is wired together: it starts without logged errors, a failed node
 * or component lookup explains itself, and the tested routes lead somewhere. Routes supplies names
 * as strings, and the theory turns each name back into a ScreenRoute before following it.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Core;

public sealed class SceneWiringTests
{
    [Fact]
    public void The_whole_scene_builds_and_starts_without_a_logged_error()
    {
        var errors = new List<string>();
        // The log writer is static, so the finally block puts the old one back even when an
        // assertion fails; otherwise later tests would log into this list.
        var previous = EngineLog.Writer;
        EngineLog.Writer = (level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        };
        try
        {
            using var client = new ClientHarness();
            client.Seconds(1);

            Assert.Empty(errors);
        }
        finally
        {
            EngineLog.Writer = previous;
        }
    }

    [Fact]
    public void A_missing_node_or_component_names_the_full_path_and_the_type()
    {
        var root = new Node("UIManager");
        var panel = new Node("Panel", new Node("LoginScreen", root));

        // The first path stops at a node that does not exist, the second reaches a node without
        // the component, and each has its own message.
        var noNode = Assert.Throws<SceneWiringException>(() => root.Require<Button>("LoginScreen/Panel/QuestBtn"));
        var noComponent = Assert.Throws<SceneWiringException>(() => root.Require<Button>("LoginScreen/Panel"));

        Assert.Equal("No node \"UIManager/LoginScreen/Panel/QuestBtn\".", noNode.Message);
        Assert.Equal("Node \"UIManager/LoginScreen/Panel\" has no Button.", noComponent.Message);
        Assert.Same(panel, root.Require("LoginScreen/Panel"));
    }

    public static TheoryData<string> Routes()
    {
        var data = new TheoryData<string>();
        // Walks the enum, so a new city type is tested without a change here.
        foreach (var kind in Enum.GetValues<CityType>())
            data.Add("place " + kind);
        foreach (var button in new[] { nameof(TopBarScreen.Chat), nameof(TopBarScreen.Achievements), nameof(TopBarScreen.Settings), nameof(TopBarScreen.AdminChat) })
            data.Add("top bar " + button);
        data.Add("daily prize");
        return data;
    }

    // A place or a button leads to a screen the scene has, or says that its screen is still to come.
    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_place_kind_and_top_bar_button_leads_to_a_screen_of_the_scene_or_a_named_coming_one(string what)
    {
        using var client = new ClientHarness();
        client.Frames(2);
        // "place Bank" loses its first six characters and parses as Bank. A name without an arm of
        // its own falls through to the daily prize, so a new button in Routes needs an arm here
        // too.
        var route = what switch
        {
            _ when what.StartsWith("place ", StringComparison.Ordinal) => CityItem.RouteFor(Enum.Parse<CityType>(what[6..])),
            "top bar Chat" => TopBarScreen.Chat,
            "top bar Achievements" => TopBarScreen.Achievements,
            "top bar Settings" => TopBarScreen.Settings,
            "top bar AdminChat" => TopBarScreen.AdminChat,
            _ => UserManager.DailyPrize,
        };

        if (route.Screen != null)
        {
            Assert.NotNull(ScreenRoute.Find(route.Screen));
            return;
        }
        // A route without a screen must be listed as coming, and opening it must show its notice
        // as a popup.
        Assert.Contains(route, ComingScreens);
        route.Open();
        Assert.Equal(route.Notice, client.ShownPopup);
    }

    // The screens that later updates bring; each leaves this list when its screen arrives.
    private static readonly ScreenRoute[] ComingScreens =
    [
        CityItem.RouteFor(CityType.Bank),
    ];
}
