using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// The auction screen's call to the winner check, whose manager joins the scene separately: until it is wired in
/// here, the call does nothing and says so once in the log.
/// </summary>
public static class AuctionLinks
{
    private static bool _reported;

    /// <summary>Asks the winner check to look for the outcome now.</summary>
    public static Action? WinnerCheck { get; set; }

    public static void CheckWinner()
    {
        if (WinnerCheck is { } check)
            check();
        else if (!_reported)
        {
            _reported = true;
            EngineLog.Info("WinnerManager is not in this build; the auction's outcome is not asked for");
        }
    }
}
