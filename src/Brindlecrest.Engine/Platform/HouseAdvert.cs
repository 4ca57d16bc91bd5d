using System.Globalization;

namespace Brindlecrest.Engine.Platform;

/// <summary>
/// The clip the desktop plays where a phone would show a bought advert: <paramref name="Pictures"/> one after another over
/// the whole window on <paramref name="Stage"/>, for <paramref name="Seconds"/> of game time, with a countdown and a skip button.
/// </summary>
/// <param name="Stage">The node the clip is laid over, drawn last (the UI root).</param>
/// <param name="Pictures">Resource paths of the montage, shown in turn.</param>
public sealed record HouseAdvert(Node Stage, IReadOnlyList<string> Pictures, float Seconds = 15f)
{
    /// <summary>The skip button's label, read as a clip starts (the game gives it in the player's language).</summary>
    public Func<string> SkipLabel { get; init; } = () => "Skip";

    /// <summary>The countdown's text for the whole seconds left.</summary>
    public Func<int, string> Countdown { get; init; } = left => string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s");
}
