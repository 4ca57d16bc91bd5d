using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// The won cart: the player ticks the items to take, sees the auction and gas costs against their value,
/// and packs them; the pictures fly to the auction's city and wait there for the map car.
/// </summary>
public class WinScreen : Singleton<WinScreen>, IPausesWinnerCheck
{
    public const string ReminderMessage = "Remeber to take collective Items (to gather Collections)";
    public const string NoGoldMessage = "Not enought gold.";
    public const string LaterButton = "Later";
    public const string YesButton = "Yes";

    /// <summary>Items whose slot pulses once ticked.</summary>
    public static readonly IReadOnlySet<int> PulsingItems = new HashSet<int> { 727, 728 };

    public int collected;
    public int collectionsInBag;
    public bool hasCollectionItems;
    public bool canShowOkBtn;

    private AuctionCartResult? _auctionCartResult;
    private List<SlotItem> _slotItems = [];
    private List<SlotItem> _selectedItems = [];
    private CityItem? _currentCity;
    private Text _titleText = null!;
    private Button _okeyBtn = null!;
    private Button _goldBtn = null!;
    private Text _auctionCostText = null!;
    private Text _gasText = null!;
    private Text _profitText = null!;
    private Text _sumText = null!;
    private Text _capacityText = null!;
    private bool _packing;
    private bool _packagesPlaced;

    /// <summary>The cart being packed.</summary>
    public AuctionCartResult? Cart => _auctionCartResult;

    public IReadOnlyList<SlotItem> SlotItems => _slotItems;

    public CityItem? CurrentCity => _currentCity;

    protected override void OnCreate()
    {
        base.OnCreate();
        var panel = Node.Find("Panel")!;
        var texts = panel.Find("TextGroup")!;
        _titleText = panel.Find("TitleText")!.GetComponent<Text>()!;
        _okeyBtn = texts.Find("OkeyBtn")!.GetComponent<Button>()!;
        _goldBtn = texts.Find("GoldBtn")!.GetComponent<Button>()!;
        _auctionCostText = texts.Find("AuctionCostText")!.GetComponent<Text>()!;
        _gasText = texts.Find("GasText")!.GetComponent<Text>()!;
        _profitText = texts.Find("ProfitText")!.GetComponent<Text>()!;
        _sumText = texts.Find("SumText")!.GetComponent<Text>()!;
        _capacityText = texts.Find("CurrentCarImage/CapacityText")!.GetComponent<Text>()!;
        _okeyBtn.OnClick.AddListener(() => SendItem(0));
        _goldBtn.OnClick.AddListener(() => SendItem(1));
        _slotItems = panel.Find("ItemSlots")!.GetComponentsInChildren<SlotItem>().Where(s => s.Node.ActiveSelf).ToList();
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
        _packing = false;
        _packagesPlaced = false;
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
        _titleText.Value = Label("win_screen_title_text") + " " + city?.name + " !";
        _auctionCostText.Value = Label("win_screen_auction_text") + " $" + Number(bids);
        _gasText.Value = Label("win_screen_gas_text") + " $" + Number(gas);
        _profitText.Value = Label("win_screen_profit_text") + " $" + Number(cartValue);
        SetBalance(-bids - gas);
        int free = (auctionCartResult?.max_capacity ?? 0) - (auctionCartResult?.capacity ?? 0);
        _capacityText.Value = "0" + " / " + Number(free);
    }

    protected override void Update(float dt)
    {
        var cart = _auctionCartResult;
        if (cart?.car == null)
            return;
        _selectedItems = _slotItems.Where(s => s.Node.ActiveSelf && s.GetItem() != null && s.IsSelected()).ToList();
        _capacityText.Value = Number(_selectedItems.Count);
        _okeyBtn.Node.SetActive(canShowOkBtn);
        _goldBtn.Node.SetActive(false);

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
            PopupScreen.Instance.Show(new PopupMessage(ReminderMessage, PopupType.OkeyButton, YesButton, () => Send(is_paid),
                PopupMessage.Close, null));
            return;
        }
        Send(is_paid);
    }

    public void Send(int is_paid)
    {
        var cart = _auctionCartResult;
        var ticked = _slotItems.Where(s => s.Node.ActiveSelf && s.GetItem() != null && s.IsSelected()).ToList();
        if (ticked.Count == 0)
        {
            Show(false, null);
            return;
        }
        // One packing at a time: a second press while the first is on its way would pack and fly twice.
        if (cart?.car == null || _packing)
            return;
        _packing = true;
        // The flight layer is switched off with every screen at start-up; the pieces need it on.
        bool flights = !_packagesPlaced && _currentCity != null && ItemPocketAnimation.HasInstance;
        if (flights)
            ItemPocketAnimation.Instance.Show(true, false);
        var ids = new List<string>(ticked.Count);
        foreach (var slot in ticked)
        {
            ids.Add(Number(slot.GetItem()!.id));
            if (flights && slot.GetSprite() is { } picture)
                ItemPocketAnimation.Instance.SetCustom(picture, _currentCity!.GetRect().Node, 1);
        }
        // The packages wait on the map once per cart, however often the request has to be sent again.
        if (!_packagesPlaced)
        {
            _packagesPlaced = true;
            _currentCity?.SetPackage(ticked.Count, true);
        }
        ServerManager.Instance.Send(ActionTable.PackItems, ItemResults, [Number(cart.car.car_id), "0"], ids);
    }

    public void ItemResults(string reply)
    {
        _packing = false;
        var result = WireReader.Parse<ResultClass>(reply);
        if (result == null)
            return;
        if (result.IsOk)
        {
            UserManager.Instance.TakePocket(result.Pocket);
            Show(false, null);
        }
        else if (result.IsError && result.Message == ErrorCodes.NoGold)
        {
            PopupScreen.Instance.Show(new PopupMessage(NoGoldMessage, PopupType.OkeyButton, LaterButton, null, PopupMessage.Close, null));
        }
        else if (result.IsCantVerify)
        {
            ServerManager.ShowAccountConflict();
        }
    }

    private void SetBalance(int figure)
    {
        _sumText.Value = Label("win_screen_sum_text") + " $" + Number(figure);
        _sumText.Color = figure > 0 ? Color.Green : Color.Red;
    }

    private static string Label(string key) => Services.Platform.Localisation.Get(key);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
