using System.Globalization;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// A span still to wait as the warehouse tiles and the shop show it: minutes and seconds ("07m:05s"), and from an
/// hour on the hours before them ("01h:02m:05s"), since dropping them would show a wrong time.
/// </summary>
public static class Countdown
{
    public static string Label(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero)
            remaining = TimeSpan.Zero;
        var minutes = Pad(remaining.Minutes) + "m:" + Pad(remaining.Seconds) + "s";
        long hours = (long)remaining.TotalHours;
        return hours >= 1 ? Pad(hours) + "h:" + minutes : minutes;
    }

    private static string Pad(long value) => (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}
