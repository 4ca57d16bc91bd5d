using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>One ranked player as a row: the place, the name in bold over the auctions won, the level, gold and dollars.</summary>
public sealed class LeaderboardItem : Component
{
    public const string WonKey = "leaderboard_screen_won_text";
    public const string AuctionsKey = "leaderboard_screen_auctions_text";
    public const string LevelKey = "leaderboard_screen_level_text";

    private Text _posText = null!;
    private Text _nameText = null!;
    private Text _levelText = null!;
    private Text _goldText = null!;
    private Text _dollarText = null!;

    // A clone finds its own parts: the template's would be the wrong ones.
    protected override void OnCreate()
    {
        _posText = Node.Require<Text>(LeaderboardsScreenLayout.PosText);
        _nameText = Node.Require<Text>(LeaderboardsScreenLayout.NameText);
        _levelText = Node.Require<Text>(LeaderboardsScreenLayout.LevelText);
        _goldText = Node.Require<Text>(LeaderboardsScreenLayout.GoldText);
        _dollarText = Node.Require<Text>(LeaderboardsScreenLayout.DollarText);
    }

    public void Set(LeaderboardPlayer player)
    {
        _posText.Value = Number(player.id);
        _nameText.Value = NameText(player);
        _levelText.Value = Label(LevelKey) + Number(player.level);
        _goldText.Value = Number(player.gold);
        _dollarText.Value = Number(player.dollars);
    }

    /// <summary>The name in bold on the first line, the auctions won on the second; the name shows as the player wrote it.</summary>
    public static string NameText(LeaderboardPlayer player) =>
        "<b>" + PlayerText.Rich(player.name) + "</b>\n " + Label(WonKey) + " " + Number(player.won) + " " + Label(AuctionsKey);

    private static string Label(string key) => Services.Platform.Localisation.Get(key);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
