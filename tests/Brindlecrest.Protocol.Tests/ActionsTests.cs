/*
 * Checks the table of actions against the definitions themselves: reflection finds the
 * ActionDefinition fields, and the other tests go through Actions.All for rules on login and
 * parameter names. A new action therefore has to be listed in All and counted here.
 */
using System.Reflection;

namespace Brindlecrest.Protocol.Tests;

public class ActionsTests
{
    [Fact]
    public void Every_defined_action_is_listed_once_under_its_own_name()
    {
        var defined = typeof(Actions).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(ActionDefinition))
            .Select(f => (ActionDefinition)f.GetValue(null)!)
            .ToList();
        // Compares order as well as content, so All must follow the order in which reflection
        // returns the fields.
        Assert.Equal(defined, Actions.All);
        Assert.Equal(Actions.All.Count, Actions.All.Select(a => a.Name).Distinct().Count());
        Assert.Equal(47, Actions.All.Count);
    }

    [Fact]
    public void Only_the_entry_actions_go_without_user_and_token() =>
        Assert.Equal(
            ["login", "guest", "get_game_tips", "register", "remind_password", "register_user"],
            Actions.All.Where(a => !a.Authenticated).Select(a => a.Name));

    [Fact]
    public void Parameters_never_repeat_nor_take_a_key_every_request_carries() =>
        Assert.All(Actions.All, a =>
        {
            // Required and optional names are joined first, so a key that stands in both lists
            // counts as a repeat too.
            var all = a.Parameters.Concat(a.OptionalParameters).ToList();
            Assert.Equal(all.Count, all.Distinct().Count());
            Assert.Empty(all.Intersect([ActionDefinition.UserIdKey, ActionDefinition.TokenKey, "action", "game_time"]));
        });

    [Fact]
    public void Only_an_administrator_names_the_conversation_of_get_admin_messages()
    {
        Assert.Empty(Actions.GetAdminMessages.Parameters);
        Assert.Equal(["recipient_id"], Actions.GetAdminMessages.OptionalParameters);
        Assert.All(Actions.All.Where(a => a != Actions.GetAdminMessages), a => Assert.Empty(a.OptionalParameters));
    }
}
