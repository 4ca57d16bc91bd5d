/*
 * Drives the shop's upgrade pieces and purchase screen through scripted server replies and
 * simulated input, then reads the scene's nodes and the recorded requests. Open queues a shop
 * reply, shows the shop and lets time pass; Piece then finds the UpgradeItem of a kind, and the
 * tests click its button or hand its record to the purchase screen. A reply has to be queued
 * before the action that asks for it. Level replaces the fixture that the helpers read through, so
 * it must come before Open. The picture test at the top needs only the asset folder, not a scene.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Economy.EconomyFixture;
using U = Brindlecrest.Client.Economy.ShopUpgradeScreenLayout;

namespace Brindlecrest.Client.Tests.Economy;

public class UpgradePictureTests
{
    [Fact]
    public void Every_upgrade_kind_has_its_picture_in_the_assets()
    {
        // Walking the enum instead of a fixed list makes a newly added kind without a PNG fail
        // here, with the kind named in the failure message.
        var assets = AssetLocator.Find()!;
        foreach (var type in Enum.GetValues<ShopUpgradeType>())
            Assert.True(File.Exists(Path.Combine(assets, "ShopUpgrades", ShopScreenLayout.PictureName(type) + ".png")), type.ToString());
        // Pins one mapping literally, spelling included, because the loop above would also pass if
        // the name and the file were changed together.
        Assert.Equal("camera_survailance", ShopScreenLayout.PictureName(ShopUpgradeType.CameraSurvailance));
    }
}

/// <summary>
/// The screens are reached through static Instance properties, so these tests share one xUnit
/// collection and do not run in parallel with each other. xUnit builds a new object per test case,
/// which gives each case its own fixture.
/// </summary>
[Collection("Scene")]
public sealed class ShopUpgradeTests : IDisposable
{
    private EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private UpgradeItem Piece(ShopUpgradeType type) => Client.Node(ShopScreenLayout.ScenaPath + "/" + type).Require<UpgradeItem>();

    private void Level(int level)
    {
        // The old fixture is disposed before the next is built, so that two clients do not exist
        // at once behind the same static screens. Replies queued on the old one are gone
        // afterwards.
        _f.Dispose();
        _f = new EconomyFixture(level);
    }

    private void Open(params string[] upgrades)
    {
        // Showing the shop sends get_shop_upgrades, so the reply must be waiting by then. The 0.7
        // simulated seconds afterwards let the reply and the panel settle before a test reads or
        // clicks.
        _f.Script.Reply("get_shop_upgrades", Shop(0, 100, TimeSpan.FromMinutes(1), upgrades));
        ShopScreen.Instance.Show(true, false);
        Client.Seconds(0.7f);
    }

    /// <summary>
    /// The opacity of the buy button's own image, which is how a piece dims the button while it is
    /// locked.
    /// </summary>
    private static float Alpha(UpgradeItem piece) => piece.Node.Require<Image>(ShopScreenLayout.UpgradeBtn).Color.A;

    private string PopupButton => _f.Text("UIManager/PopupScreen/Panel/Btns/YesBtn/Text").PlainText;

    /// <summary>
    /// The picture shows when flipped and bought differ: an ordinary piece appears once bought, a
    /// flipped one disappears. The button depends on bought alone.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true, false)]
    [InlineData(true, 1, false, false)]
    [InlineData(false, 0, false, true)]
    [InlineData(true, 0, true, true)]
    public void A_piece_shows_its_picture_by_bought_and_flipped_and_its_buy_button_until_bought(bool flipped, int bought, bool picture, bool button)
    {
        // Renovation is a flipped piece in the scene and Parking is not. The next line checks that
        // first, so a changed scene fails there and not at the picture.
        var type = flipped ? ShopUpgradeType.Renovation : ShopUpgradeType.Parking;
        Assert.Equal(flipped, Piece(type).flipped);
        Open(Upgrade(5, type, bought));
        Assert.Equal(picture, Piece(type).Node.Require<Image>().Enabled);
        Assert.Equal(button, Client.Active(Piece(type).Node.Path + "/" + ShopScreenLayout.UpgradeBtn));
    }

    [Fact]
    public void Pieces_follow_their_records_by_kind_and_an_unnamed_piece_keeps_its_look()
    {
        Open(Upgrade(2, ShopUpgradeType.Car, bought: 1), Upgrade(3, ShopUpgradeType.Garagge));
        Assert.Equal(2, Piece(ShopUpgradeType.Car).Upgrade!.id);
        Assert.Equal(3, Piece(ShopUpgradeType.Garagge).Upgrade!.id);
        // The reply holds no record for Parking, so its piece keeps a null Upgrade and offers no
        // buy button.
        Assert.Null(Piece(ShopUpgradeType.Parking).Upgrade);
        Assert.False(Client.Active(Piece(ShopUpgradeType.Parking).Node.Path + "/" + ShopScreenLayout.UpgradeBtn));
    }

    /// <summary>
    /// The upgrade opens from level 7. Level 4 is locked, exactly 7 is already open, and unlocked =
    /// 1 opens it even at level 4.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 0, UpgradeItem.LockedAlpha, true)]
    [InlineData(4, 7, 1, 1f, false)]
    [InlineData(9, 7, 0, 1f, false)]
    [InlineData(7, 7, 0, 1f, false)]
    public void The_buy_button_is_locked_below_the_upgrades_level_unless_unlocked_early(int level, int from, int unlocked, float alpha, bool locked)
    {
        Level(level);
        Open(Upgrade(5, ShopUpgradeType.Parking, unlocked: unlocked, level: from));
        var piece = Piece(ShopUpgradeType.Parking);
        Assert.Equal(alpha, Alpha(piece));
        Assert.Equal(locked, Client.Active(piece.Node.Path + "/" + ShopScreenLayout.UpgradeBtn + "/" + ShopScreenLayout.Lock));
        // The level is written on the lock even in the rows where the lock is hidden. The literal
        // works because each row uses 7.
        Assert.Equal("7", piece.Node.Require<Text>(ShopScreenLayout.UpgradeBtn + "/" + ShopScreenLayout.Lock + "/" + ShopScreenLayout.Text).Value);

        Client.Click(piece.Node.Path + "/" + ShopScreenLayout.UpgradeBtn);
        Client.Seconds(0.7f);
        // The same click leads two ways: an open piece brings up the purchase screen, a locked one
        // hangs a cloud under its button instead.
        Assert.Equal(!locked, ShopUpgradeScreen.Instance.Node.ActiveSelf);
        Assert.Equal(locked, piece.Node.Find(ShopScreenLayout.UpgradeBtn + "/" + CloudInfoScreen.CloudName) != null);
    }

    [Fact]
    public void A_locked_piece_offers_the_early_unlock_at_the_levels_price_and_an_unlock_reloads_the_shop()
    {
        Level(4);
        Open(Upgrade(5, ShopUpgradeType.Parking, level: 7, desc: "Room for the customers' cars"));
        var button = Piece(ShopUpgradeType.Parking).Node.Path + "/" + ShopScreenLayout.UpgradeBtn;
        Client.Click(button);
        var cloud = Client.Node(button + "/" + CloudInfoScreen.CloudName).Require<CloudItem>();
        Assert.Equal(("Room for the customers' cars", "30", Direction.Down), (cloud.Text, cloud.GoldText, cloud.Direction));
        // Compared to one decimal only, since the cloud's timer may already have started to run
        // down after the click.
        Assert.Equal(UpgradeItem.CloudLifetime, cloud.Timer, 1);

        _f.Script.Reply("unlock_shop_upgrades", Paid(400, 70));
        Client.Click(button + "/" + CloudInfoScreen.CloudName + "/CashBtn");
        Client.Frames(3);
        Assert.Equal("5", _f.Sent("unlock_shop_upgrades").Single()["upgrade_id"]);
        var unlock = _f.Events().Single(e => e.Name == "unlock-shop-upgrade").Data;
        Assert.Equal(("42", "5"), (unlock.GetProperty("user_id").GetString(), unlock.GetProperty("upgrade_id").GetString()));
        // One request came from opening the shop, the second from the reload after the unlock. A
        // missing reload would leave the piece drawn from its old record.
        Assert.Equal(2, _f.Sent("get_shop_upgrades").Count);
        Assert.Equal("70", _f.Text("UIManager/TopBarScreen/Panel/GoldPanel/Text").Value);
    }

    [Theory]
    [InlineData("NO_GOLD", "NO ENOUGHT CASH or GOLD", "Later")]
    [InlineData("CANT_VERIFY", "Someone else log into your account.", "Ok")]
    [InlineData("ALREADY_BOUGHT", "You already own that upgrade.", "Ok")]
    public void A_refused_unlock_says_why(string code, string popup, string button)
    {
        Level(4);
        Open(Upgrade(5, ShopUpgradeType.Parking, level: 7));
        _f.Script.Reply("unlock_shop_upgrades", Replies.Error(code));
        // Calls the unlock directly instead of going through the cloud, as only the handling of
        // the refusal matters here.
        Piece(ShopUpgradeType.Parking).UnlockItem();
        Client.Frames(3);
        Assert.Equal((popup, button), (Client.ShownPopup, PopupButton));
        // A refusal must not reload the shop, so the request from Open stays the only one.
        Assert.Single(_f.Sent("get_shop_upgrades"));
    }

    [Fact]
    public void The_purchase_screen_names_the_upgrade_its_bonus_and_both_prices()
    {
        Open(Upgrade(8, ShopUpgradeType.CameraSurvailance, percent: 15, dollars: 2500, gold: 40, image: "camera_survailance"));
        Client.Click(Piece(ShopUpgradeType.CameraSurvailance).Node.Path + "/" + ShopScreenLayout.UpgradeBtn);
        Client.Seconds(0.7f);

        Assert.Equal("CameraSurvailance", _f.Text(U.PanelPath + "/" + U.TitleText).Value);
        Assert.Equal("Bonus: 15% more items sold in one go", _f.Text(U.PanelPath + "/" + U.DescText).Value);
        Assert.Equal(("2500", "40"), (_f.Text(U.PanelPath + "/DollarsBtn/Text").Value, _f.Text(U.PanelPath + "/GoldBtn/Text").Value));
        // The picture is looked up by the record's image name inside the ShopUpgrades folder.
        Assert.Equal("ShopUpgrades/camera_survailance", Client.Node(U.PanelPath + "/Frame/" + U.Image).Require<Image>().Picture!.Name);
        Assert.True(Client.Active(U.DollarsBuyPath) && Client.Active(U.GoldBuyPath));
    }

    [Theory]
    [InlineData(U.GoldBuyPath, "NO_GOLD", "Not enought gold", "Later")]
    [InlineData(U.DollarsBuyPath, "NO_DOLLARS", "Not enought dollars", "Later")]
    [InlineData(U.GoldBuyPath, "CANT_VERIFY", "Someone else log into your account.", "Ok")]
    [InlineData(U.DollarsBuyPath, "UPGRADE_LOCKED", "Reach the upgrade's level, or unlock it early, first.", "Ok")]
    public void A_refused_purchase_names_the_missing_currency_and_an_account_conflict_is_told_as_one(string buy, string code, string popup, string button)
    {
        Open(Parking());
        // Opens the screen straight from the piece's record, without a click. The refusal can
        // still be queued after this because only the buy button sends buy_shop_upgrades.
        ShopUpgradeScreen.Instance.Show(true, Piece(ShopUpgradeType.Parking).Upgrade);
        _f.Script.Reply("buy_shop_upgrades", Replies.Error(code));
        Client.Seconds(0.7f);
        Client.Click(buy);
        Client.Frames(3);
        Assert.Equal((popup, button), (Client.ShownPopup, PopupButton));
        // The screen stays open after a refusal, so the player can still choose the other
        // currency.
        Assert.True(ShopUpgradeScreen.Instance.Node.ActiveSelf);
    }

    /// <summary>
    /// Enter has to do the same as the dollars button: both rows expect the same payment_type, 1.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("enter")]
    public void A_purchase_closes_the_screen_reloads_the_shop_and_the_wallet(string how)
    {
        Open(Parking());
        Client.Click(Piece(ShopUpgradeType.Parking).Node.Path + "/" + ShopScreenLayout.UpgradeBtn);
        _f.Script.Reply("buy_shop_upgrades", Paid(dollars: 100, gold: 100));
        Client.Seconds(0.7f);
        if (how == "click")
            Client.Click(U.DollarsBuyPath);
        else
            Client.Key(Key.Enter);
        Client.Seconds(0.5f);

        var bought = _f.Sent("buy_shop_upgrades").Single();
        Assert.Equal(("1", "1"), (bought["upgrade_id"], bought["payment_type"]));
        Assert.False(ShopUpgradeScreen.Instance.Node.ActiveSelf);
        // The first request is from opening and the second from the reload after the purchase. The
        // wallet below shows the 100 dollars of the purchase reply.
        Assert.Equal(2, _f.Sent("get_shop_upgrades").Count);
        Assert.Equal("100", _f.Text("UIManager/TopBarScreen/Panel/DollarPanel/Text").Value);
    }

    [Fact]
    public void Escape_closes_the_purchase_screen_without_buying_and_then_leaves_the_shop()
    {
        Open(Parking());
        ShopUpgradeScreen.Instance.Show(true, Piece(ShopUpgradeType.Parking).Upgrade);
        Client.Seconds(0.7f);
        // Escape closes one layer per press: first the purchase screen, with the shop still open
        // beneath it, then the shop.
        Client.Key(Key.Escape);
        Client.Seconds(0.5f);
        Assert.False(ShopUpgradeScreen.Instance.Node.ActiveSelf);
        Assert.True(ShopScreen.Instance.Node.ActiveSelf);
        Client.Key(Key.Escape);
        Client.Seconds(0.5f);
        Assert.False(ShopScreen.Instance.Node.ActiveSelf);
        Assert.Empty(_f.Sent("buy_shop_upgrades"));
    }

    /// <summary>
    /// The purchase test expects this id, 1, as the upgrade_id it finds in the request.
    /// </summary>
    private static string Parking() => Upgrade(1, ShopUpgradeType.Parking);
}
