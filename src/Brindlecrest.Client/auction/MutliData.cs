using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Auction;

/// <summary>An open multiplayer auction and the invitation made for it.</summary>
public sealed class MutliData(AuctionData auctionData, MultiplayerPopupItem popupItem)
{
    public AuctionData auctionData = auctionData;
    public MultiplayerPopupItem popupItem = popupItem;
}
