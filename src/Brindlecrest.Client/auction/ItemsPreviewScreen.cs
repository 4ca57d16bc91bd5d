using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>Every item the auctions of a city can hold, each tappable to its preview.</summary>
public sealed class ItemsPreviewScreen : Singleton<ItemsPreviewScreen>
{
    /// <summary>The nodes the layout built for the list.</summary>
    internal ItemsPreviewScreenLayout.View view = null!;

    private City? _city;

    public Node Content => view.Content;

    public override Button? EscapeButton => view.BackBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.BackBtn.OnClick.AddListener(OnBack);
        view.EntryTemplate.SetActive(false);
    }

    public void Show(bool state, City? city)
    {
        base.Show(state, false);
        if (!state)
            return;
        _city = city;
        Refresh();
    }

    public void Refresh()
    {
        if (_city == null)
            return;
        view.ScrollView.VerticalNormalizedPosition = 1;
        // Emptied before the answer comes, so a failed one leaves an empty list rather than the last city's items.
        Clear(view.Content);
        ServerManager.Instance.Send(ActionTable.GetAllItemsInCity, [_city.id.ToString(CultureInfo.InvariantCulture)], ItemsResult);
    }

    /// <summary>The city's items, one entry each.</summary>
    public void ItemsResult(ItemResult reply)
    {
        Clear(view.Content);
        foreach (var item in reply.items ?? [])
        {
            var entry = Node.Clone(view.EntryTemplate, view.Content);
            entry.SetActive(true);
            entry.Require<PreviewItem>().Set(item);
        }
    }

    public void OnBack() => Back();
}
