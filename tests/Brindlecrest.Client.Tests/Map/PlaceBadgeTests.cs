/*
 * Tests the small badges on a place one at a time: stars, lock, timer and kind icon, using those
 * of Chicago. Badge fetches the component by node name and switches the node on, then the test
 * calls Set and reads colours, texts and active flags from the scene. The lock compares with the
 * player's level, so SetPlayer must run before its Set. The timer runs on the server clock, which
 * the tests move by running frames.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Map;

[Collection("Scene")]
public sealed class PlaceBadgeTests : IDisposable
{
    private const string Chicago = MapFixture.Places + "Chicago/";
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private T Badge<T>(string name) where T : Component
    {
        var node = _map.Node(Chicago + name);
        // Switched on first, so that a badge found hidden afterwards was hidden by its own Set or
        // update.
        node.SetActive(true);
        return node.GetComponent<T>()!;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.19f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.6f, 3)]
    [InlineData(0.8f, 4)]
    [InlineData(1.0f, 5)]
    public void Stars_light_one_per_fifth(float stars, int white)
    {
        // The number of white stars is the whole part of five times the value, and not below 0:
        // 0.19 gives 0.95 and lights none, 0.5 gives 2.5 and lights two. The exact fifths 0.2, 0.6
        // and 0.8 guard against losing a star to float rounding.
        var item = Badge<StarsItem>("StarsItem");
        item.Set(stars);
        Assert.Equal(5, item.images.Count);
        Assert.Equal([.. Enumerable.Repeat(Color.White, white), .. Enumerable.Repeat(Color.Gray, 5 - white)], item.images.Select(i => i.Color));
    }

    [Theory]
    [InlineData(-1, 7, true, "", true)]
    [InlineData(-1, 0, true, "", true)]
    [InlineData(5, 7, false, "5", false)]
    [InlineData(5, 5, false, "5", false)]
    [InlineData(5, 3, true, "5", false)]
    [InlineData(0, 1, false, "0", false)]
    public void Lock_shows_below_its_level_and_a_coin_without_one(int level, int playerLevel, bool shown, string text, bool gold)
    {
        // Level -1 means no level: the lock shows at any player level, with a coin and no number.
        // Otherwise it shows only while the player is below the level, so 5 against 5 hides it. 0
        // is a real level and not a missing one.
        MapFixture.SetPlayer(level: playerLevel);
        var item = Badge<LockItem>("LockItem");
        var tint = Color.White.WithAlpha(0.75f);
        item.Set(level, tint);
        Assert.Equal(shown, item.Node.ActiveSelf);
        // The number is written even when the lock ends up hidden.
        Assert.Equal(text, _map.Node(Chicago + "LockItem/LockText").GetComponent<Text>()!.Value);
        Assert.Equal(gold, _map.Node(Chicago + "LockItem/GoldImage").ActiveSelf);
        Assert.Equal(tint, item.GetComponent<Image>()!.Color);
    }

    [Theory]
    // unlocked, onlyGold, level, player level → lock, coin, number
    [InlineData(false, true, -1, 9, true, true, false)]
    [InlineData(false, false, 5, 3, true, false, true)]
    [InlineData(false, false, 5, 6, false, false, true)]
    [InlineData(true, true, -1, 1, false, false, false)]
    [InlineData(true, false, 5, 1, false, false, false)]
    public void Lock_second_form(bool unlocked, bool onlyGold, int level, int playerLevel, bool shown, bool gold, bool number)
    {
        // Unlocked wins over the rest and hides all three. For a locked place onlyGold swaps the
        // number for the coin and ignores the player's level.
        MapFixture.SetPlayer(level: playerLevel);
        var item = Badge<LockItem>("LockItem");
        item.Set(unlocked, onlyGold, level, Color.White);
        Assert.Equal(shown, item.Node.ActiveSelf);
        Assert.Equal(gold, _map.Node(Chicago + "LockItem/GoldImage").ActiveSelf);
        // ActiveSelf is the node's own flag: at player level 6 the lock is hidden, yet its number
        // stays switched on beneath it.
        Assert.Equal(number, _map.Node(Chicago + "LockItem/LockText").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "00h:00m:00s")]
    [InlineData(0, 1, 5, 9, "01h:05m:09s")]
    [InlineData(1, 2, 3, 4, "02h:03m:04s")]
    [InlineData(0, 23, 59, 10, "23h:59m:10s")]
    [InlineData(0, 10, 0, 59, "10h:00m:59s")]
    public void Timer_text_leaves_out_whole_days(int days, int hours, int minutes, int seconds, string text) =>
        Assert.Equal(text, TimerItem.Format(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void Timer_counts_down_on_the_server_clock_then_hides_and_calls_its_action_once()
    {
        var timer = Badge<TimerItem>("TimerItem");
        int calls = 0;
        // After one frame a little under 2.5 seconds are left; the fraction is cut off, so the
        // text reads 02.
        timer.Set(MapFixture.Now.AddSeconds(2.5), () => calls++);
        _map.Client.Frames(1);
        Assert.True(timer.Node.ActiveSelf);
        Assert.Equal("00h:00m:02s", _map.Node(Chicago + "TimerItem/Text").GetComponent<Text>()!.Value);

        _map.Client.Seconds(2.6f);
        Assert.False(timer.Node.ActiveSelf);
        Assert.False(timer.counting);
        Assert.Equal(1, calls);
        // A further second shows that the finished timer does not call its action again.
        _map.Client.Seconds(1);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void Timer_set_to_a_time_not_ahead_is_hidden_at_once_and_never_calls(int secondsFromNow)
    {
        var timer = Badge<TimerItem>("TimerItem");
        int calls = 0;
        // An end equal to the clock counts as passed, just like one 30 seconds ago.
        timer.Set(TimeManager.Instance.serverTime.AddSeconds(secondsFromNow), () => calls++);
        Assert.False(timer.Node.ActiveSelf);
        // Even when something else switches the node on again, the timer hides itself and still
        // does not call the action.
        timer.Node.SetActive(true);
        _map.Client.Seconds(1);
        Assert.False(timer.Node.ActiveSelf);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Kind_icon_is_the_picture_of_the_kind()
    {
        var kind = Badge<GameTypeItem>("GameType");
        kind.Set(CityType.Multiplayer);
        Assert.Equal("CityIcons/Multiplayer", kind.GetComponent<Image>()!.Picture!.Name);
    }
}
