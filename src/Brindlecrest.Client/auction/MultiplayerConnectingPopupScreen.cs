using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>The invitations: one per open multiplayer auction, shown over the map until each auction ends.</summary>
public class MultiplayerConnectingPopupScreen : Singleton<MultiplayerConnectingPopupScreen>
{
    public const string ShownEvent = "MultiplayerConnectingPopupScreen";

    /// <summary>Template of one invitation, set in the scene.</summary>
    public Node popupTemplate = null!;

    private readonly List<MutliData> _auctionResult = [];
    private ScrollView _scrollView = null!;
    private Node _content = null!;

    public IReadOnlyList<MutliData> Invitations => _auctionResult;

    protected override void OnCreate()
    {
        base.OnCreate();
        popupTemplate.SetActive(false);
        _scrollView = Node.Find("ScrollView")!.GetComponent<ScrollView>()!;
        _content = Node.Find("ScrollView/Viewport/Content")!;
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
        _scrollView.VerticalNormalizedPosition = 1;
        var clone = Node.Clone(popupTemplate, _content);
        clone.SetActive(true);
        var item = clone.GetComponent<MultiplayerPopupItem>()!;
        item.Set(auction);
        return item;
    }

    protected override void Update(float dt)
    {
        int shown = _content.Children.Count(c => !c.IsDestroyed && c.ActiveSelf);
        if (shown == 0)
            ClearAll();
        else
            MultiplayerConnectingPopupScreenLayout.Fit(Node, shown);
    }

    private void ClearAll()
    {
        Clear(_content);
        _auctionResult.Clear();
        Hide();
    }
}
