using System.Text.Json;
using Brindlecrest.Server.Accounts;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

/// <summary>Players talking: the chat's messages, requests, administrators.</summary>
public static class Chatter
{
    public static Task<JsonElement> Say(this TestServer server, Player player, string text) =>
        server.Call(player, "send_message", ("message", text), ("item_id", "-1"));

    public static Task<JsonElement> Ask(this TestServer server, Player player, int itemId) =>
        server.Call(player, "send_message", ("message", ""), ("item_id", Text(itemId)));

    /// <summary>The pieces of the collections open at level 1, in the museum's order: what a new player may ask for.</summary>
    public static List<int> FirstPieces(this TestServer server) =>
        [.. server.Services.Content.Collections.Where(k => k.AvailableFromLevel == 1).SelectMany(k => k.Items)];

    public static async Task<List<JsonElement>> Messages(this TestServer server, Player player)
    {
        var reply = await server.Call(player, "get_messages");
        reply.AssertOk();
        return [.. reply.GetProperty("messages").EnumerateArray()];
    }

    /// <summary>A registered account that the operator has made an administrator.</summary>
    public static async Task<Player> Administrator(this TestServer server, string email, string name)
    {
        var reply = await server.Call("register", ("email", email), ("password", PasswordHasher.ClientDigest("admin-pass")),
            ("device_information", "d"), ("name", name), ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "admin-device"));
        reply.AssertOk();
        Assert.True(await Administrators.GrantAsync(server.Services.Store, email));
        var user = reply.GetProperty("userData");
        return new Player(user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
    }
}
