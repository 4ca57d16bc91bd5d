/*
 * Supplies the JSON bodies that tests queue as scripted server answers, fixed ones as constants
 * and the rest as raw strings with the values a test wants to check filled in.
 */
namespace Brindlecrest.Client.Tests;

/// <summary>Reply texts as the game server writes them.</summary>
internal static class Replies
{
    public const string ServerTime = "2026-12-23 12:00:00";

    /// <summary>
    /// With two dollar signs a hole is written {{...}}, so single braces stay plain JSON. The
    /// settings argument goes in without quotes, so it must itself be valid JSON.
    /// </summary>
    public static string Login(int dollars = 500, int gold = 5, string nextDailyReward = "2026-12-24 12:00:00", int lastMessageId = 0,
        int experience = 150, int levelExp = 100, int nextLevelExp = 300, string settings = """[{"name":"MULTI_PLAYERS","value":3}]""") => $$"""
        {"Result":"OK","Message":"",
         "pocket":{"dollars":{{dollars}},"gold":{{gold}},"experience":{{experience}},"level":2,"level_exp":{{levelExp}},"next_level_exp":{{nextLevelExp}}},
         "userData":{"user_id":42,"token":"tok-42","name":"Ada","next_daily_reward":"{{nextDailyReward}}"},
         "cities":[],"last_message_id":{{lastMessageId}},"server_time":"{{ServerTime}}","tutorial":[],"settings":{{settings}}}
        """;

    public const string Tip = """{"Result":"OK","tips":{"id":1,"desc":"Bid late, win cheap."}}""";

    public const string CantVerify = """{"Result":"ERROR","Message":"CANT_VERIFY"}""";

    public static string Error(string code) => $$"""{"Result":"ERROR","Message":"{{code}}"}""";

    public const string Ok = """{"Result":"OK"}""";

    /// <summary>
    /// Here the wallet sits under Pocket with a capital, whereas Login writes pocket; level and its
    /// two bounds stay fixed.
    /// </summary>
    public static string Pocket(int dollars, int gold, int experience) => $$$"""
        {"Result":"OK","Pocket":{"dollars":{{{dollars}}},"gold":{{{gold}}},"experience":{{{experience}}},"level":2,"level_exp":100,"next_level_exp":300} }
        """;
}
