/*
 * Builds JSON replies as strings for the social tests to script into the HTTP transport. Small
 * builders such as Message, Item and Player each make one object, and Messages, Items, Players and
 * Donations join such objects into a full reply. Names and message texts are serialised, so
 * quotes, tags and control characters in them still give valid JSON, while the other values are
 * inserted as they are.
 */
using System.Text.Json;

namespace Brindlecrest.Client.Tests.Social;

/// <summary>Chat, administrator and ranking replies as the game server writes them.</summary>
internal static class SocialReplies
{
    /// <summary>
    /// The user id the fixture's player is logged in with, so a message with this user_id is the
    /// player's own.
    /// </summary>
    public const int Me = 42;

    /// <summary>
    /// Returns the text with its quotes and escapes, or the bare word null for a null text, so
    /// callers must not add quotes around it.
    /// </summary>
    private static string Json(string? text) => JsonSerializer.Serialize(text);

    /// <summary>
    /// An itemId of -1 marks a plain text message and writes "item":null. Another id embeds the
    /// whole item, so 17 gives an item named "Item 17".
    /// </summary>
    public static string Message(int id, string message, int itemId = -1, int userId = 7, string name = "Bea", int locked = 0,
        int have = 0, string image = "banjo", string created = "2026-12-23 11:58:00") => $$"""
        {"id":{{id}},"name":{{Json(name)}},"message":{{Json(message)}},"user_id":{{userId}},"item_id":{{itemId}},"locked":{{locked}},
         "created_date":"{{created}}","item":{{(itemId == -1 ? "null" : Item(itemId, image))}},"have_in_warehouse":{{have}}}
        """;

    public static string Item(int id, string image = "banjo") =>
        $$"""{"id":{{id}},"name":"Item {{id}}","image_name":"{{image}}","dollars":40,"in_collection":1}""";

    public static string Messages(params string[] messages) => $$"""{"Result":"OK","messages":[{{string.Join(",", messages)}}]}""";

    public static string Items(params string[] items) => $$"""{"Result":"OK","items":[{{string.Join(",", items)}}]}""";

    public static string Conversations(string result, params (int Id, string Name)[] players) =>
        $$"""{"Result":"{{result}}","conversations":[{{string.Join(",", players.Select(p => $$"""{"id":{{p.Id}},"name":{{Json(p.Name)}}}"""))}}]}""";

    /// <summary>
    /// The place is sent as the id, and the screen shows that number as the position.
    /// </summary>
    public static string Player(int place, string name, int won = 3, int level = 4, int gold = 20, int dollars = 1500) =>
        $$"""{"id":{{place}},"name":{{Json(name)}},"won":{{won}},"level":{{level}},"gold":{{gold}},"dollars":{{dollars}}}""";

    public static string Players(params string[] players) => $$"""{"Result":"OK","players":[{{string.Join(",", players)}}]}""";

    /// <summary>A wallet that brings donated items.</summary>
    public static string Donations(params string[] items) =>
        $$"""{"Result":"OK","Pocket":{"dollars":500,"gold":100,"experience":0,"level":3,"level_exp":0,"next_level_exp":100,"donation_items":[{{string.Join(",", items)}}]} }""";
}
