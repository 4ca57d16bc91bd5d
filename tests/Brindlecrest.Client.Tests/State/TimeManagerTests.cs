/*
 * Checks the clock that follows the server time and counts the seconds played. Init sets the
 * server time, Tick moves both on by the frame time, and GetTimeInGame hands out the whole seconds
 * played since it was last asked. Pause and Resume move the server time by the device clock and
 * leave the play time alone. The first class works on separate instances with hand-fed ticks,
 * while the scene class goes through the real loop and the shared instance.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Tests.State;

public class TimeManagerTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// For 2.75 seconds played, 2 are reported and 0.75 stay for the next request, so no part of a
    /// second is lost between requests.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0, 1.0f)]
    [InlineData(2.75f, 2, 0.75f)]
    [InlineData(7.4f, 7, 0.4f)]
    [InlineData(0.5f, 0, 0.5f)]
    public void Hands_out_whole_seconds_and_keeps_the_fraction(float played, int reported, float kept)
    {
        var clock = new TimeManager { gameTimeInSec = played };
        Assert.Equal(reported, clock.GetTimeInGame());
        Assert.Equal(kept, clock.gameTimeInSec, 4);
    }

    [Fact]
    public void Second_request_in_a_row_reports_nothing()
    {
        var clock = new TimeManager();
        clock.Init(Noon);
        clock.Tick(3.5f);
        Assert.Equal(3, clock.GetTimeInGame());
        // The first request took 3 of the 3.5 seconds, and the remaining 0.5 is not yet a whole
        // second.
        Assert.Equal(0, clock.GetTimeInGame());
    }

    [Fact]
    public void Before_init_ticks_change_nothing()
    {
        var clock = new TimeManager();
        clock.Tick(5f);
        // A timestamp of -1 marks a clock that has not been initialised.
        Assert.Equal(-1, clock.timestamp);
        Assert.Equal(0, clock.GetTimeInGame());
        Assert.Equal(default, clock.serverTime);
    }

    [Fact]
    public void Runs_on_by_frame_time_after_init()
    {
        var clock = new TimeManager();
        clock.Init(Noon);
        // 120 ticks of a sixtieth of a second make two seconds. The comparison allows 5
        // milliseconds because the float steps do not add up exactly.
        for (var i = 0; i < 120; i++)
            clock.Tick(1 / 60f);
        Assert.Equal(Noon.AddSeconds(2), clock.serverTime, TimeSpan.FromMilliseconds(5));
    }

    [Fact]
    public void Init_with_the_earliest_date_is_corrected_by_the_next_init()
    {
        var clock = new TimeManager();
        // The earliest date must not block or shift a later Init, so the noon time has to come out
        // exactly, without the half second ticked in between.
        clock.Init(DateTime.MinValue);
        clock.Tick(0.5f);
        clock.Init(Noon);
        Assert.Equal(Noon, clock.serverTime);
    }

    [Fact]
    public void Unix_conversion_rounds_down()
    {
        // 10.9 seconds after the epoch gives 10. The round trip below is exact only because noon
        // has no fraction.
        Assert.Equal(10, TimeManager.ConvertToUnixTimestamp(new DateTime(1970, 1, 1, 0, 0, 10, 900)));
        Assert.Equal(Noon, TimeManager.ConvertFromUnixTimestamp(TimeManager.ConvertToUnixTimestamp(Noon)));
    }

    [Fact]
    public void Pause_moves_the_clock_but_not_the_play_time()
    {
        using var dir = new TempDir();
        // The device shows 8:00 while the server time is 12:00. Only the 300 seconds that pass on
        // the device may count, not the difference between the two clocks.
        var device = new ManualClock(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));
        var clock = new TimeManager { Preferences = new PreferencesStore(dir.Path), DeviceClock = device };
        clock.Init(Noon);
        clock.Pause();
        device.Advance(TimeSpan.FromSeconds(300));
        clock.Resume();
        // A tick of zero adds no time of its own, so the five minutes below come from the pause
        // alone.
        clock.Tick(0f);
        Assert.Equal(Noon.AddSeconds(300), clock.serverTime);
        Assert.Equal(0, clock.GetTimeInGame());
    }

    [Fact]
    public void Resume_before_init_leaves_the_clock_unset()
    {
        using var dir = new TempDir();
        var device = new ManualClock(DateTimeOffset.UnixEpoch);
        var clock = new TimeManager { Preferences = new PreferencesStore(dir.Path), DeviceClock = device };
        clock.Pause();
        device.Advance(TimeSpan.FromSeconds(60));
        clock.Resume();
        // The 60 seconds away have no server time to be added to, so the clock stays at -1.
        Assert.Equal(-1, clock.timestamp);
    }
}

[Collection("Scene")]
public sealed class TimeManagerSceneTests : IDisposable
{
    private readonly ClientHarness _client = new();

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The 2.5 seconds after Init give 2 whole seconds, and ticks before Init do not count. Pausing
    /// the loop must also store the last date, which the key check confirms while the loop is still
    /// paused.
    /// </summary>
    [Fact]
    public void Window_pause_is_kept_as_last_date_and_play_time_stops()
    {
        _client.Frames(2);
        TimeManager.Instance.Init(new DateTime(2026, 12, 23, 12, 0, 0));
        _client.Seconds(2.5f);
        _client.Loop.SetPaused(true);
        Assert.True(_client.Platform.Preferences.HasKey(TimeManager.LastDateKey));
        _client.Loop.SetPaused(false);
        Assert.Equal(2, TimeManager.Instance.GetTimeInGame());
    }
}
