using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Map;

/// <summary>
/// Where a joined auction goes: the auction screen, the multiplayer lobby and the invitation list. The scene builder
/// wires them; tests replace them to see what the city screen handed on.
/// </summary>
public static class AuctionHooks
{
    /// <summary>AuctionScreen.Show(true, false, reply, city).</summary>
    public static Action<AuctionResult, City> OpenAuction { get; set; } = (_, city) => Unwired(city);

    /// <summary>MultiplayerStatusScreen.Show(true, false, auctionData, city).</summary>
    public static Action<AuctionData, City> OpenLobby { get; set; } = (_, city) => Unwired(city);

    /// <summary>MultiplayerConnectingPopupScreen.AddIfNotExist(auctionData).</summary>
    public static Action<AuctionData> AddWaiting { get; set; } = _ => Unwired(null);

    private static void Unwired(City? city) =>
        throw new SceneWiringException($"The auction hooks are not wired; an auction in {city?.name ?? "a city"} has nowhere to go.");
}
