using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// The won cart: the player ticks the items to take, up to the car's free room, sees the auction and gas costs
/// against their value, and packs them; once the server has taken them their pictures fly to the auction's city
/// and wait there for the map car.
/// </summary>
public class WinScreen : Singleton<WinScreen>, IPausesWinnerCheck
{
    public const string ReminderMessage = "win_screen_reminder";
    public const string NoGoldMessage = "win_screen_no_gold";
    public const string LaterButton = "popup_later_btn";
    public const string YesButton = "popup_yes_btn";
    public const string CarFull = "win_screen_car_full";
    public const string CarOnTheRoad = "win_screen_car_on_the_road";

    /// <summary>The mark beside the balance: a tick for a gain, a cross for a loss.</summary>
    public const string GainPicture = "UI/checkmark";
    public const string LossPicture = "UI/close";

    /// <summary>Items whose slot pulses once ticked.</summary>
    public static readonly IReadOnlySet<int> PulsingItems = new HashSet<int> { 727, 728 };

    /// <summary>Refusals that mean this cart can no longer be packed: the screen goes, after saying so.</summary>
    private static readonly IReadOnlySet<string> CartGone = new HashSet<string> { ErrorCodes.NothingToPack, ErrorCodes.AlreadyPacked, ErrorCodes.ItemNotInCart };

    public int collected;
    public int collectionsInBag;
    public bool hasCollectionItems;
    public bool canShowOkBtn;

    /// <summary>The nodes the layout built for this screen.</summary>
    internal WinScreenLayout.View view = null!;

    private AuctionCartResult? _auctionCartResult;
    private List<SlotItem> _slotItems = [];
    private List<SlotItem> _selectedItems = [];
    private CityItem? _currentCity;
    // How many items the car can still take: its free load when the cart came.
    private int _room;

    // The packing on its way: the slots sent, held until the server's answer. A request that gets no answer at all
    // (the line dropped it) frees the button again after the request's time-out.
    private List<SlotItem>? _sent;
    private float _sentFor;

    /// <summary>The cart being packed.</summary>
    public AuctionCartResult? Cart => _auctionCartResult;

    public IReadOnlyList<SlotItem> SlotItems => _slotItems;

    public CityItem? CurrentCity => _currentCity;

    /// <summary>Enter packs. Escape does nothing: the goods are paid for, and leaving without them is the deliberate
    /// confirm with nothing ticked, never a key pressed in passing.</summary>
    public override Button? EnterButton => view.OkeyBtn;

    public override bool TakesKeys => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.OkeyBtn.OnClick.AddListener(() => SendItem(0));
        view.GoldBtn.OnClick.AddListener(() => SendItem(1));
        _slotItems = view.Slots.Where(s => s.Node.ActiveSelf).ToList();
    }

    public void Show(bool state, AuctionCartResult? auctionCartResult)
    {
        base.Show(state, false);
        if (!state)
            return;
        canShowOkBtn = false;
        Services.Event("AuctionWon");
        hasCollectionItems = false;
        _auctionCartResult = auctionCartResult;
        _sent = null;
        _selectedItems = [];
        collected = 0;
        int cartValue = 0;
        var items = auctionCartResult?.items ?? [];
        for (int i = 0; i < _slotItems.Count; i++)
        {
            var slot = _slotItems[i];
            // A cart smaller than the slot row leaves the rest empty and hidden, never packable.
            bool filled = i < items.Count && items[i] != null;
            slot.Node.SetActive(filled);
            if (!filled)
            {
                slot.Clear();
                continue;
            }
            var item = items[i];
            cartValue += item.dollars;
            slot.Set(item);
            if (item.in_collection != 0)
                collected++;
        }

        var city = CitiesManager.HasInstance && auctionCartResult?.auction != null
            ? CitiesManager.Instance.GetCity(auctionCartResult.auction.city_id)
            : null;
        _currentCity = city == null ? null : CitiesManager.Instance.GetCityItem(city.placeIdx);

        int bids = auctionCartResult?.my_bids ?? 0;
        int gas = auctionCartResult?.car?.fuel_consumption ?? 0;
        view.TitleText.Value = Label("win_screen_title_text") + " " + city?.name + " !";
        view.AuctionCostText.Value = Label("win_screen_auction_text") + " $" + Number(bids);
        view.GasText.Value = Label("win_screen_gas_text") + " $" + Number(gas);
        view.ProfitText.Value = Label("win_screen_profit_text") + " $" + Number(cartValue);
        SetBalance(-bids - gas);
        int free = (auctionCartResult?.max_capacity ?? 0) - (auctionCartResult?.capacity ?? 0);
        _room = Math.Max(free, 0);
        view.CapacityText.Value = "0" + " / " + Number(free);
        // A car with no room at all takes nothing: the confirm button is there at once, so the screen can be left.
        if (_room == 0)
            canShowOkBtn = true;
        ShowRoom(0);
    }

    protected override void Update(float dt)
    {
        if (_sent != null && (_sentFor += dt) > ServerManager.Timeout.TotalSeconds)
            _sent = null;
        var cart = _auctionCartResult;
        if (cart?.car == null)
            return;
        _selectedItems = Ticked();
        view.CapacityText.Value = Number(_selectedItems.Count);
        view.OkeyBtn.Node.SetActive(canShowOkBtn);
        view.GoldBtn.Node.SetActive(false);
        ShowRoom(_selectedItems.Count);

        collectionsInBag = 0;
        int chosen = 0;
        foreach (var slot in _selectedItems)
        {
            var item = slot.GetItem()!;
            chosen += item.dollars;
            if (PulsingItems.Contains(item.id))
                slot.Pulse();
            if (item.in_collection != 0)
            {
                hasCollectionItems = true;
                collectionsInBag++;
            }
        }
        if (_selectedItems.Count > 0)
            canShowOkBtn = true;
        SetBalance(chosen - cart.my_bids - cart.car.fuel_consumption);
    }

    /// <summary>Confirm: reminds of untaken collection pieces once one was ticked, else packs at once.</summary>
    public void SendItem(int is_paid)
    {
        if (hasCollectionItems && collected - collectionsInBag > 0)
        {
            PopupScreen.Instance.Show(new PopupMessage(UiKit.Label(ReminderMessage), PopupType.OkeyButton, UiKit.Label(YesButton),
                () => Send(is_paid), UiKit.Label(PopupMessage.Close), null));
            return;
        }
        Send(is_paid);
    }

    public void Send(int is_paid)
    {
        var cart = _auctionCartResult;
        var ticked = Ticked();
        if (ticked.Count == 0)
        {
            Show(false, null);
            return;
        }
        // One packing at a time: a second press while the first is on its way would only be refused.
        if (cart?.car == null || _sent != null)
            return;
        _sent = ticked;
        _sentFor = 0;
        ServerManager.Instance.Send(ActionTable.PackItems, [Number(cart.car.car_id), "0"], ItemResults, PackRefused,
            () => _sent = null, ticked.Select(s => Number(s.GetItem()!.id)));
    }

    /// <summary>The server took the goods: exactly those fly to the city and wait there as packages.</summary>
    public void ItemResults(ResultClass reply)
    {
        var packed = _sent ?? [];
        _sent = null;
        if (_currentCity != null && packed.Count > 0)
        {
            if (ItemPocketAnimation.HasInstance)
            {
                // The flight layer is switched off with every screen at start-up; the pieces need it on.
                ItemPocketAnimation.Instance.Show(true, false);
                foreach (var slot in packed)
                {
                    if (slot.GetSprite() is { } picture)
                        ItemPocketAnimation.Instance.SetCustom(picture, _currentCity.GetRect().Node, 1);
                }
            }
            _currentCity.SetPackage(packed.Count, true);
        }
        Show(false, null);
    }

    // A refused packing keeps the screen and its ticks and says why; nothing went to the map.
    private void PackRefused(ResultClass reply)
    {
        _sent = null;
        if (reply.Message == ErrorCodes.NoGold)
        {
            PopupScreen.Instance.Show(PopupMessage.OneButton(UiKit.Label(NoGoldMessage), UiKit.Label(LaterButton)));
            return;
        }
        ServerManager.ShowRefusal(reply.Message);
        if (reply.Message != null && CartGone.Contains(reply.Message))
            Show(false, null);
    }

    // Up to the car's free room; after that only a ticked slot can be changed, and the note says why.
    private void ShowRoom(int ticked)
    {
        bool full = ticked >= _room;
        foreach (var slot in _slotItems)
            slot.LetTick(!full);
        view.DetailText.Node.SetActive(!full);
        view.CarFullText.Node.SetActive(full);
        view.CarFullText.Value = _room == 0 ? UiKit.Label(CarOnTheRoad) : UiKit.Label(CarFull, Number(ticked), Number(_room));
    }

    private List<SlotItem> Ticked() => _slotItems.Where(s => s.Node.ActiveSelf && s.GetItem() != null && s.IsSelected()).ToList();

    private void SetBalance(int figure)
    {
        view.SumText.Value = Label("win_screen_sum_text") + " $" + Number(figure);
        view.SumText.Color = figure > 0 ? Color.Green : Color.Red;
        view.SumIcon.Picture = Resources.Picture(figure > 0 ? GainPicture : LossPicture);
    }

    private static string Label(string key) => Services.Platform.Localisation.Get(key);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
