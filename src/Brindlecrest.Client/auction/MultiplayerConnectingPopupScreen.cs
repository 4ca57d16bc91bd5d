/*
 * Keeps one popup per auction id and shows the screen while at least one popup is active. Set
 * takes a batch and passes each auction to AddIfNotExist, which refreshes the popup already there
 * or has CreatePopup clone a new one. Update counts the live popups, fits the layout to them, and
 * clears and hides everything once none is left.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The invitations: one per open multiplayer auction, shown over the map until each auction ends.</summary>
public class MultiplayerConnectingPopupScreen : Singleton<MultiplayerConnectingPopupScreen>
{
    public const string ShownEvent = "MultiplayerConnectingPopupScreen";

    /// <summary>The nodes the layout built for the list.</summary>
    internal MultiplayerConnectingPopupScreenLayout.View view = null!;

    /// <summary>
    /// Entries leave this list only through ClearAll, all at once, not when a single popup goes
    /// inactive.
    /// </summary>
    private readonly List<MutliData> _auctionResult = [];

    public IReadOnlyList<MutliData> Invitations => _auctionResult;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.InvitationTemplate.SetActive(false);
    }

    public void AddIfNotExist(AuctionData auctionData)
    {
        if (auctionData?.auction == null)
            return;
        Show(true, false);
        var known = _auctionResult.FirstOrDefault(m => m.auctionData.auction?.id == auctionData.auction.id);
        if (known != null)
        {
            known.popupItem.Set(auctionData);
            return;
        }
        var item = CreatePopup(auctionData);
        _auctionResult.Add(new MutliData(auctionData, item));
    }

    /// <summary>
    /// Auctions missing from a non-empty batch are not removed: with 5 and 7 held, a batch of 7 and
    /// 9 refreshes 7, adds 9 and leaves 5. An empty batch clears all.
    /// </summary>
    public void Set(List<AuctionData> auctionResult)
    {
        if (auctionResult.Count == 0)
        {
            ClearAll();
            return;
        }
        Show(true, false);
        foreach (var auction in auctionResult)
            AddIfNotExist(auction);
        Services.Event(ShownEvent);
    }

    public MultiplayerPopupItem CreatePopup(AuctionData auction)
    {
        // The newest invitation is added at the end; the list starts from the top again.
        view.ScrollView.VerticalNormalizedPosition = 1;
        var clone = Node.Clone(view.InvitationTemplate, view.Content);
        clone.SetActive(true);
        var item = clone.Require<MultiplayerPopupItem>();
        item.Set(auction);
        return item;
    }

    protected override void Update(float dt)
    {
        // Counted from the nodes rather than _auctionResult, which still holds entries whose
        // popups are gone.
        int shown = view.Content.Children.Count(c => !c.IsDestroyed && c.ActiveSelf);
        if (shown == 0)
            ClearAll();
        else
            MultiplayerConnectingPopupScreenLayout.Fit(Node, shown);
    }

    private void ClearAll()
    {
        Clear(view.Content);
        _auctionResult.Clear();
        Hide();
    }
}
