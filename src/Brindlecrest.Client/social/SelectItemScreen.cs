using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Social;

/// <summary>
/// The items missing from the player's collections, one tile each; a tap asks the chat for that item, and the chat
/// opens again with the request in it.
/// </summary>
public sealed class SelectItemScreen : Singleton<SelectItemScreen>, IPausesWinnerCheck
{
    internal SelectItemScreenLayout.View view = null!;

    private int _itemId;

    /// <summary>The last item asked for.</summary>
    public int ItemId => _itemId;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.TileTemplate.SetActive(false);
        view.Cta.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
    }

    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        view.Panel.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        Services.Event("select-item-screen", ("user_id", UserId()));
        ServerManager.Instance.Send(ActionTable.GetCollectionMissingItems, [], CollectionsResult, Refused, Unreadable);
    }

    public void CollectionsResult(ItemResult reply)
    {
        Clear(view.Content);
        view.Cta.SetActive(reply.items is not { Count: > 0 });
        foreach (var item in reply.items ?? [])
        {
            var tile = Node.Clone(view.TileTemplate, view.Content);
            tile.SetActive(true);
            tile.Require<CollectionItem>().Set(item, () => SelectItem(item.id), 1f);
        }
    }

    private void Refused(ItemResult reply)
    {
        Clear(view.Content);
        view.Cta.SetActive(true);
        ServerManager.ShowRefusal(reply.Message);
    }

    // An unreadable list is not asked for again: the hint shows, and the player may close and reopen.
    private void Unreadable()
    {
        Clear(view.Content);
        view.Cta.SetActive(true);
    }

    public void SelectItem(int itemId)
    {
        _itemId = itemId;
        var id = itemId.ToString(CultureInfo.InvariantCulture);
        Services.Event("select-item-screen-send", ("user_id", UserId()), ("item_id", id));
        ServerManager.Instance.Send(ActionTable.SendMessage, ["", id], SelectResult, SelectRefused, () => Clear(view.Content));
    }

    /// <summary>The request is in the chat: the picker closes and the chat reloads to show it.</summary>
    public void SelectResult(ResultClass reply)
    {
        Clear(view.Content);
        Back();
        ChatScreen.Instance.Show(true, false);
    }

    // The refusal is said in words, and the list comes again as the server now sees it.
    private void SelectRefused(ResultClass reply)
    {
        Clear(view.Content);
        ServerManager.ShowRefusal(reply.Message);
        Refresh();
    }

    public void OnBack() => Back();

    /// <summary>The tiles shown now.</summary>
    public IEnumerable<Node> Tiles => view.Content.Children.Where(c => !c.IsDestroyed);

    private static string UserId() =>
        (UserManager.Instance.GetUser()?.user_id ?? 0).ToString(CultureInfo.InvariantCulture);
}
