using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// One silo of the warehouse: its items as tiles and its fill counter. A tap on an item that has arrived moves it
/// to the other silo; a move that is accepted reopens the whole warehouse.
/// </summary>
public sealed class SilosItem : Component
{
    public const string NoMoreSpaceMessage = "warehouse_screen_no_more_space";

    /// <summary>What the silo's information button says.</summary>
    /// <summary>The localisation key of the text of the silo's information popup; set in the scene.</summary>
    public string infoText = "";

    internal WarehouseScreenLayout.SiloView view = null!;

    private readonly RetryPacer _retry = new();
    // Which silo this list shows: 0 the main silo, 1 the small silo.
    private int _locked;

    public RetryPacer Retry => _retry;

    protected override void OnCreate()
    {
        view.Template.SetActive(false);
        view.InfoBtn.OnClick.AddListener(OnInfo);
    }

    protected override void Update(float dt) => _retry.Tick(dt);

    public void Refresh(int locked)
    {
        _locked = locked;
        _retry.Cancel();
        Clear();
        ServerManager.Instance.Send(ActionTable.GetWarehouse, [Number(locked)], CollectionsResult, Refused, Unreadable);
    }

    public void CollectionsResult(WarehouseResult reply)
    {
        Read(reply);
        if (reply.items != null)
        {
            foreach (var item in reply.items)
            {
                var tile = Node.Clone(view.Template, view.Content);
                tile.SetActive(true);
                tile.Require<WarehouseItem>().Set(item, () => SelectItem(item), 1f);
            }
        }
        WarehouseScreen.Instance.LoadNext();
    }

    // A refused load still shows the counter it carries, and the other silo still loads.
    private void Refused(WarehouseResult reply)
    {
        Read(reply);
        ServerManager.ShowRefusal(reply.Message);
        WarehouseScreen.Instance.LoadNext();
    }

    private void Unreadable()
    {
        Clear();
        _retry.Schedule(() => Refresh(_locked));
    }

    private void Read(WarehouseResult reply)
    {
        _retry.Readable();
        Clear();
        view.CounterText.Value = Number(Math.Min(reply.capacity, reply.max_capacity)) + " / " + Number(reply.max_capacity);
    }

    public void SelectItem(WItem item) =>
        ServerManager.Instance.Send(ActionTable.SetLocked, [Number(item.warehouse_id)], LockedResult, LockRefused);

    public void LockedResult(ResultClass reply) => WarehouseScreen.Instance.Show(true, false);

    private static void LockRefused(ResultClass reply)
    {
        if (reply.Message == ErrorCodes.NoMoreSpace)
            PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(NoMoreSpaceMessage)));
        else
            ServerManager.ShowRefusal(reply.Message);
    }

    public void OnInfo() => PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(infoText)));

    /// <summary>The tiles shown now.</summary>
    public IEnumerable<WarehouseItem> Tiles =>
        view.Content.Children.Where(c => !c.IsDestroyed).Select(c => c.Require<WarehouseItem>());

    private void Clear() => view.Content.DestroyChildren();

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
