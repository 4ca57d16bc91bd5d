using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

/// <summary>The game's sounds by what happens: one call where it happens. Buttons click by themselves.</summary>
public static class Sounds
{
    public const string Tap = "Sounds/tap";
    public const string BidSound = "Sounds/bid";
    public const string OutbidSound = "Sounds/outbid";
    public const string CountdownSound = "Sounds/countdown";
    public const string WinSound = "Sounds/win";
    public const string LoseSound = "Sounds/lose";
    public const string CoinsSound = "Sounds/coins";
    public const string CashingSound = "Sounds/purchase";
    public const string MapMusic = "Sounds/music_loop";

    /// <summary>The player's bid was taken.</summary>
    public static void Bid() => Play(BidSound);

    /// <summary>Someone else took the lead from the player.</summary>
    public static void Outbid() => Play(OutbidSound);

    /// <summary>One of an auction's last seconds.</summary>
    public static void Countdown() => Play(CountdownSound);

    public static void Win() => Play(WinSound);

    public static void Lose() => Play(LoseSound);

    /// <summary>A coin or a note lands in the top bar.</summary>
    public static void Coins() => Play(CoinsSound);

    /// <summary>The shop's goods were turned into dollars.</summary>
    public static void Cashing() => Play(CashingSound);

    /// <summary>A shop upgrade was bought.</summary>
    public static void Purchase() => Play(CashingSound);

    private static void Play(string path) => GameLoop.Current?.Audio.Play(path);
}
