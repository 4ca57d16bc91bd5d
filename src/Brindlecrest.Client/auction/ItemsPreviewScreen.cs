using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>Every item the auctions of a city can hold, each tappable to its preview.</summary>
public sealed class ItemsPreviewScreen : Singleton<ItemsPreviewScreen>
{
    /// <summary>The template of one list entry (a <see cref="PreviewItem"/>), set in the scene.</summary>
    public Node? entryTemplate;

    private Node _panel = null!;
    private ScrollView? _scrollView;
    private Node _content = null!;
    private Button _backBtn = null!;
    private City? _city;

    public Node Content => _content;

    protected override void OnCreate()
    {
        base.OnCreate();
        _panel = Node.Find("Panel")!;
        _scrollView = _panel.Find("ScrollView")?.GetComponent<ScrollView>();
        _content = _panel.Find("ScrollView/Viewport/Content")!;
        _backBtn = _panel.Find("BackBtn")!.GetComponent<Button>()!;
        _backBtn.OnClick.AddListener(OnBack);
        entryTemplate?.SetActive(false);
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
        if (_scrollView != null)
            _scrollView.VerticalNormalizedPosition = 1;
        ServerManager.Instance.Send(ActionTable.GetAllItemsInCity, ItemsResult, _city.id.ToString(CultureInfo.InvariantCulture));
    }

    public void ItemsResult(string reply)
    {
        Clear(_content);
        var result = WireReader.Parse<ItemResult>(reply);
        if (result == null || result.items == null || result.items.Count == 0)
            return;
        if (result.IsOk)
        {
            if (entryTemplate == null)
                return;
            foreach (var item in result.items)
            {
                var entry = Node.Clone(entryTemplate, _content);
                entry.SetActive(true);
                entry.GetComponent<PreviewItem>()?.Set(item);
            }
        }
        else if (result.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

    public void OnBack() => Back();
}
