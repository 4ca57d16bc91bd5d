/*
 * Carries the player's account, wallet, settings, statistics, tips and tutorial stages, which
 * WireReader fills by matching field names to JSON keys. User also feeds later requests, as
 * GameAction.Build takes user_id and token from it. Numbers are plain ints, so a key left out
 * reads as 0 and can't be told from a 0 that was sent.
 */
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public class User
{
    public int user_id;
    public int car_id;
    public int vehicle_load_capacity;
    public int speed_time;
    public int is_admin;
    /// <summary>
    /// Follows user_id at the head of an authenticated request; GameAction.Build sends an empty
    /// text when it is null.
    /// </summary>
    public string? token;
    public string? name;
    public DateTime next_daily_reward;
    public DateTime next_offer_time;
    public DateTime next_vip_time;
    public int boost_car_value;
    public int boost_cash_shop_value;
    public int boost_money_value;
    public int boost_exp_value;
    public DateTime boost_car_time;
    public DateTime boost_cash_shop_time;
    public DateTime boost_money_time;
    public DateTime boost_exp_time;
}

public class Pocket
{
    public int dollars;
    public int gold;
    public int experience;
    public int level;
    public int level_exp;
    public int next_level_exp;
    public List<Item>? donation_items;
}

public class GameSetting
{
    public string? name;
    public int value;
}

public class UserStats
{
    public int auctionPlayed;
    public int auctionWon;
    public int auctionLost;
    public int totalIncome;
    public int dollarsSpent;
}

public class GameTip
{
    public int id;
    public string? desc;
}

public class TutorialStage
{
    public string? tag;
    /// <summary>
    /// Read by number, so a stage without this key points Up (0); None has to be sent as 4.
    /// </summary>
    public Direction direction;
    public string? description;
    public int from_level;
    public int to_level;
    public int stage;
    public int use_button;
    public int change_sibling;
    public float timer;
    public int active;
    public string? image_name;
    public string? animation;

    // Filled in on the client by the tutorial; properties are never read from the wire.
    public Node? target { get; set; }
    public Button? button { get; set; }
}
