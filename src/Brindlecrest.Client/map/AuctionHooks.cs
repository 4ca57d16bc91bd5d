using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Where a joined auction goes: the auction screen; the multiplayer lobby hooks log one line until the lobby is
/// built. Tests replace them to see what the city screen handed on.
/// </summary>
public static class AuctionHooks
{
    /// <summary>AuctionScreen.Show(true, false, reply, city).</summary>
    public static Action<AuctionResult, City> OpenAuction { get; set; } = (reply, city) =>
        AuctionScreen.Instance.Show(true, false, reply, city);

    /// <summary>MultiplayerStatusScreen.Show(true, false, auctionData, city).</summary>
    public static Action<AuctionData, City> OpenLobby { get; set; } = (data, city) =>
        EngineLog.Info($"Auction {data.auction?.id} in {city.name} waits for players; the lobby is not in this build");

    /// <summary>MultiplayerConnectingPopupScreen.AddIfNotExist(auctionData).</summary>
    public static Action<AuctionData> AddWaiting { get; set; } = data =>
        EngineLog.Info($"Auction {data.auction?.id} added to the awaited multiplayer auctions; the list is not in this build");
}
