using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The warehouse: the main silo and the small silo, loaded one after the other, the bought space modules and the
/// button that buys the next step of space. Reached from the shop, and its back button returns there.
/// </summary>
public sealed class WarehouseScreen : Singleton<WarehouseScreen>, IPausesWinnerCheck
{
    public const int SpaceSteps = 3;

    internal WarehouseScreenLayout.View view = null!;

    /// <summary>Silo loads started since the last space reply: 0, 1, 2, and 3 once both are done.</summary>
    public int loaded;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.MoreSpaceBtn.Node.SetActive(false);
        view.BackBtn.OnClick.AddListener(OnBack);
        view.MoreSpaceBtn.OnClick.AddListener(OnMoreSpace);
    }

    // Buying space takes dollars without asking, so Enter does not do it.
    public override Button EscapeButton => view.BackBtn;

    public override void Show(bool state, bool is_back)
    {
        base.Show(state, is_back);
        if (!state)
            return;
        GetSpace();
        // Every opening pulses the button once more; the pulse before is stopped so they do not pile up.
        var button = view.MoreSpaceBtn.Node;
        button.PingPong(false);
        button.LocalScale = System.Numerics.Vector3.One;
        button.PingPong();
        Services.Event("warehouse-show");
    }

    public void GetSpace() =>
        ServerManager.Instance.Send(ActionTable.GetSpace, [], WarehouseSpaceResult, SpaceRefused);

    public void OnMoreSpace()
    {
        Services.Event("warehouse-buy-space", ("user_id", UserId()));
        ServerManager.Instance.Send(ActionTable.BuySpace, [], WarehouseSpaceResult, SpaceRefused);
    }

    /// <summary>The reply of "get_space" and "buy_space": modules and button redrawn, then both silos loaded anew.</summary>
    public void WarehouseSpaceResult(WarehouseSpaceResult reply)
    {
        foreach (var module in view.ModuleItems)
            module.Set(reply.space);
        view.MoreSpaceBtn.Node.SetActive(reply.space < SpaceSteps);
        loaded = 0;
        LoadNext();
    }

    // A refused space request leaves the silos as they are.
    private static void SpaceRefused(WarehouseSpaceResult reply) => ServerManager.ShowRefusal(reply.Message);

    /// <summary>The next silo of the chain: the main silo first, the small one only once the main silo's reply was read.</summary>
    public void LoadNext()
    {
        int step = loaded++;
        if (step == 0)
            view.MainSilos.Refresh(0);
        else if (step == 1)
            view.SmallSilos.Refresh(1);
    }

    public void OnBack()
    {
        Show(false, false);
        ShopScreen.Instance.Show(true, false);
    }

    private static string UserId() =>
        (UserManager.HasInstance ? UserManager.Instance.GetUser()?.user_id ?? 0 : 0).ToString(CultureInfo.InvariantCulture);
}
