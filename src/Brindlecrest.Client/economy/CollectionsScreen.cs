using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The museum: the collections still to collect, or those already collected, one panel each. The switch changes the
/// list, and the museum reopens on the one last chosen.
/// </summary>
public sealed class CollectionsScreen : Singleton<CollectionsScreen>, IPausesWinnerCheck
{
    public const string ToCollectLabel = "collections_screen_to_collect";
    public const string CollectedLabel = "collections_screen_collected";

    internal CollectionsScreenLayout.View view = null!;

    /// <summary>The list shown: 0 the collections to collect, 1 those collected.</summary>
    public int type;

    private readonly RetryPacer _retry = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        view.Template.SetActive(false);
        view.SwitchStatus.Value = UiKit.Label(Label(type));
        view.BackBtn.OnClick.AddListener(OnBack);
        view.SwitchBtn.OnClick.AddListener(OnSwitch);
    }

    // Collecting is one panel's button of many, so Enter presses nothing here.
    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        Refresh();
        Services.Event("museum-show");
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    public void Refresh()
    {
        _retry.Cancel();
        int sent = type;
        ServerManager.Instance.Send(ActionTable.GetCollections, [sent.ToString(CultureInfo.InvariantCulture)],
            reply => CollectionsResult(reply, sent), reply => Refused(reply, sent), () => Unreadable(sent));
    }

    /// <summary>The list of <paramref name="listType"/>: one panel per collection, unless the player has switched lists since.</summary>
    public void CollectionsResult(CollectionsResult reply, int listType)
    {
        if (listType != type)
            return;
        _retry.Readable();
        Clear(view.Content);
        if (reply.collections is not { Count: > 0 } collections)
            return;
        foreach (var collection in collections)
        {
            var panel = Node.Clone(view.Template, view.Content);
            panel.Name = CollectionsScreenLayout.PanelName(collection.id);
            panel.SetActive(true);
            panel.Require<CollectionPanel>().Set(collection, type);
        }
    }

    private void Refused(CollectionsResult reply, int listType)
    {
        if (listType != type)
            return;
        _retry.Readable();
        Clear(view.Content);
        ServerManager.ShowRefusal(reply.Message);
    }

    // The same list is asked for again until a reply can be read, after a pause that grows.
    private void Unreadable(int listType)
    {
        if (listType != type)
            return;
        Clear(view.Content);
        _retry.Schedule(Refresh);
    }

    public void OnSwitch()
    {
        type = 1 - type;
        view.SwitchStatus.Value = UiKit.Label(Label(type));
        Refresh();
    }

    public void OnBack() => Back();

    /// <summary>The key of the switch's name for the list shown.</summary>
    public static string Label(int listType) => listType == 1 ? CollectedLabel : ToCollectLabel;
}
