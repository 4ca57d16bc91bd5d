/*
 * Puts the winner check and its two screens into the scene, then fills static hooks so other code
 * can reach them.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The winner check among the managers, and the lobby and win screen among the screens.</summary>
public static class AuctionResultsLayout
{
    public static void Build(Node managers, Node ui)
    {
        new Node("WinnerManager", managers).AddComponent<WinnerManager>();
        MultiplayerStatusScreenLayout.Build(ui);
        WinScreenLayout.Build(ui);
        // The instance is looked up at each call, not while the scene is being built.
        AuctionHooks.OpenLobby = (data, city) => MultiplayerStatusScreen.Instance.Show(true, false, data, city);
        AuctionHooks.AddWaiting = data => MultiplayerConnectingPopupScreen.Instance.AddIfNotExist(data);
        // Gives null while no WinnerManager exists.
        CarSpawnManager.CartResult = () => WinnerManager.HasInstance ? WinnerManager.Instance.auctionCartResult : null;
    }
}
