using System.Globalization;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Client.Core;

/// <summary>
/// The game clock: a copy of the server's clock, set from replies and run on by frame time, and the
/// counter of seconds played that every request reports once.
/// </summary>
public class TimeManager : Singleton<TimeManager>
{
    public const string LastDateKey = "lastDate";
    private const string LastDateForm = "yyyy-MM-dd HH:mm:ss";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public DateTime serverTime;
    public double timestamp = -1;
    public float gameTimeInSec;

    /// <summary>Where "lastDate" is kept between a pause and the resume that follows it.</summary>
    public PreferencesStore? Preferences { get; set; }

    /// <summary>The device clock, read only across a pause; injectable so tests need not wait.</summary>
    public TimeProvider DeviceClock { get; set; } = TimeProvider.System;

    public void Init(DateTime serverTime)
    {
        this.serverTime = serverTime;
        timestamp = ConvertToUnixTimestamp(serverTime);
    }

    protected override void Update(float dt) => Tick(dt);

    protected override void OnPause(bool paused)
    {
        if (paused)
            Pause();
        else
            Resume();
    }

    public void Tick(float deltaTime)
    {
        if (timestamp == -1)
            return;
        timestamp += deltaTime;
        gameTimeInSec += deltaTime;
        serverTime = ConvertFromUnixTimestamp(timestamp);
    }

    public int GetTimeInGame()
    {
        if (gameTimeInSec <= 1.0f)
            return 0;
        var whole = (int)Math.Floor(gameTimeInSec);
        gameTimeInSec -= whole;
        EngineLog.Debug(string.Create(CultureInfo.InvariantCulture, $"{whole} {gameTimeInSec}"));
        return whole;
    }

    public void Pause() =>
        Preferences?.SetString(LastDateKey, DeviceNow().ToString(LastDateForm, CultureInfo.InvariantCulture));

    public void Resume()
    {
        if (timestamp == -1 || Preferences == null || !Preferences.HasKey(LastDateKey))
            return;
        if (!DateTime.TryParseExact(Preferences.GetString(LastDateKey), LastDateForm, CultureInfo.InvariantCulture, DateTimeStyles.None, out var paused))
            return;
        timestamp += (DeviceNow() - paused).TotalSeconds;
    }

    public static double ConvertToUnixTimestamp(DateTime date) => Math.Floor((date - Epoch).TotalSeconds);

    public static DateTime ConvertFromUnixTimestamp(double timestamp) => Epoch.AddSeconds(timestamp);

    private DateTime DeviceNow() => DeviceClock.GetLocalNow().DateTime;
}
