/*
 * Checks the table that turns a user and a list of values into the named parameters of a protocol
 * action. Build puts user_id and token first for authenticated actions, then names the values by
 * position, so the tests compare the order of keys as well as their content. Nothing is sent; one
 * test passes the result on to RequestQuery to see the finished address.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Wire;

public class ActionTableTests
{
    private static readonly User Player = new() { user_id = 42, token = "tok" };

    [Fact]
    public void The_table_holds_every_protocol_action_once_and_every_reply_record_extends_the_envelope()
    {
        // Compares as sequences, so a missing, doubled or misplaced action fails. Actions without
        // a reply record are left out of the second check.
        Assert.Equal(Actions.All, ActionTable.All.Select(a => a.Definition));
        Assert.All(ActionTable.All.Where(a => a.Reply != null), a => Assert.True(a.Reply!.IsAssignableTo(typeof(ResultClass)), a.Name));
    }

    [Fact]
    public void Authenticated_parameters_begin_with_user_id_and_token()
    {
        var p = ActionTable.BidAuction.Build(Player, ["5", "100"]);
        Assert.Equal(["user_id", "token", "auction_id", "bid"], p.Keys);
        Assert.Equal(["42", "tok", "5", "100"], p.Values);
    }

    [Fact]
    public void Login_parameters_keep_their_order_without_authentication()
    {
        // Login needs no user, so null is accepted here. The empty push_id still gets its key.
        var p = ActionTable.Login.Build(null, ["a@b.c", "D41D8CD98F00B204E9800998ECF8427E", "info", "", "dev"]);
        Assert.Equal(["email", "password", "device_information", "push_id", "device_id"], p.Keys);
    }

    [Fact]
    public void Pack_items_appends_one_indexed_key_per_item()
    {
        // The second list supplies the items, numbered from zero. Their brackets are
        // percent-encoded only when the query is built, so item[0] becomes item%5B0%5D.
        var p = ActionTable.PackItems.Build(Player, ["3", "0"], ["11", "12"]);
        Assert.Equal(["user_id", "token", "car_id", "is_paid", "item[0]", "item[1]"], p.Keys);
        Assert.Equal(
            "u?action=pack_items&user_id=42&token=tok&car_id=3&is_paid=0&item%5B0%5D=11&item%5B1%5D=12&game_time=0",
            RequestQuery.Build("u", "pack_items", p, 0));
    }

    // The plain request is the action's own; a value for the optional parameter adds it, and no more fit.
    [Theory]
    [InlineData(new string[0], "user_id,token")]
    [InlineData(new[] { "42" }, "user_id,token,recipient_id")]
    public void An_optional_parameter_is_sent_only_with_a_value(string[] values, string keys)
    {
        Assert.Equal(keys, string.Join(",", ActionTable.GetAdminMessages.Build(Player, values).Keys));
        // A second value has no parameter left to go to, so it is refused and not dropped
        // silently.
        Assert.Throws<ArgumentException>(() => ActionTable.GetAdminMessages.Build(Player, ["42", "7"]));
    }

    [Fact]
    public void Misuse_is_refused_before_anything_is_sent()
    {
        // One value too few, items for an action that takes none, and a missing user for an
        // authenticated action each throw. The last gives a different exception type.
        Assert.Throws<ArgumentException>(() => ActionTable.BidAuction.Build(Player, ["5"]));
        Assert.Throws<ArgumentException>(() => ActionTable.GetAuction.Build(Player, ["5"], ["1"]));
        Assert.Throws<InvalidOperationException>(() => ActionTable.GetAuction.Build(null, ["5"]));
    }
}
