/*
 * Holds player and admin messages, the leaderboard, prizes and achievements for the reply records
 * that list them. WireReader fills them by field name, and nested lists such as PrizeData.prizes
 * are read the same way, so one bad value deep inside fails the whole reply.
 */
namespace Brindlecrest.Client.Core;

public class Message
{
    public int id;
    public string? name;
    public string? message;
    public int user_id;
    public int item_id;
    public int locked;
    public DateTime created_date;
    /// <summary>
    /// Null when the key is missing or JSON null, whatever item_id holds.
    /// </summary>
    public Item? item;
    public int have_in_warehouse;
}

public class AdminMessage
{
    public int id;
    public string? name;
}

public class LeaderboardPlayer
{
    public int id;
    public string? name;
    public int won;
    public int level;
    public int gold;
    public int dollars;
}

public class PrizeData
{
    public int id;
    public string? name;
    public string? title;
    public int level;
    public int force;
    public List<Prize>? prizes;
}

public class Prize
{
    public int id;
    public string? type;
    public int value;
    public string? image_name;
    public string? title;
}

public class Achievement
{
    public int id;
    public int value;
    public string? desc;
    public int level;
    public int gold;
    public int dollars;
    public int current_count;
}
