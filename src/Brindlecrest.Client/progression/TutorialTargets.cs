using Brindlecrest.Client.Auction;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>The elements the tutorial can point at: every map place and the controls its hints lead through.</summary>
public static class TutorialTargets
{
    /// <summary>
    /// The bid button's label: a cloud on it is tied to no button, so it stays through the auction however often the
    /// player bids, and goes with the auction screen.
    /// </summary>
    public const string BidLabelPath = AuctionScreenLayout.BidBtnPath + "/Text";

    public static readonly string[] ScreenPaths =
    [
        CityScreenLayout.JoinBtnPath,
        AuctionScreenLayout.BidBtnPath,
        BidLabelPath,
        WinScreenLayout.OkeyBtnPath,
        ShopScreenLayout.WarehouseBtnPath,
        ShopScreenLayout.CashBtnPath,
        ShopScreenLayout.PanelPath + "/" + ShopScreenLayout.NoItems,
        WarehouseScreenLayout.BackBtnPath,
        TopBarScreenLayout.PanelPath + "/" + TopBarScreenLayout.AchivmentsBtn,
        TopBarScreenLayout.ChatBtnPath,
        .. Enumerable.Range(0, WinScreenLayout.Slots).Select(WinScreenLayout.SlotPath),
    ];

    /// <summary>
    /// Puts a <see cref="TutorialItem"/> on each, registered at once: some stay switched off until their screen has
    /// its data (the shop's buttons), and a login must still find them.
    /// </summary>
    public static void Mark(Scene scene)
    {
        foreach (var slot in Enum.GetValues<CityPlaceIdx>())
            if (scene.Find(PlaceLayout.PathOf(slot)) is { } place)
                place.AddComponent<TutorialItem>().Register();
        foreach (var path in ScreenPaths)
            (scene.Find(path) ?? throw new SceneWiringException($"The tutorial's target \"{path}\" is not in the scene."))
                .AddComponent<TutorialItem>().Register();
    }
}
