using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Auction;

/// <summary>
/// Asks the server once a second whether an auction of the player has been decided, opening the win screen
/// or the lost popup; the same reply refreshes the places, the invitations, the wallet and the clock.
/// </summary>
public class WinnerManager : Singleton<WinnerManager>
{
    public const float FirstDelay = 1.5f;
    public const float Beat = 1f;
    public const string LostMessage = "winner_lost_text";
    public const string UnknownPlace = "winner_lost_unknown_place";

    /// <summary>The last reply to "check_winner"; null when the last one could not be read.</summary>
    public AuctionCartResult? auctionCartResult;

    private float _timer = FirstDelay;

    // Auctions already reported to this sign-in: a reply that arrives twice (two checks in flight) must not open a
    // second win screen or a second popup. After a new sign-in the server offers a win still unpacked once more,
    // and that offer must open the win screen again, so a new token starts the list afresh.
    private readonly HashSet<int> _reported = [];
    private string? _reportedFor;

    // Wins that came while the win screen was packing another cart; each is shown once that one is packed.
    private readonly Queue<AuctionCartResult> _waitingWins = new();

    protected override void Update(float dt)
    {
        if (IsPaused())
        {
            _timer = 0;
            return;
        }
        if (_waitingWins.Count > 0)
        {
            // After a logout the carts belong to nobody here.
            if (UserManager.Instance.GetUser() == null)
                _waitingWins.Clear();
            else
                WinScreen.Instance.Show(true, _waitingWins.Dequeue());
            return;
        }
        _timer -= dt;
        if (_timer < 0)
            CheckWinner();
    }

    /// <summary>
    /// Sends one check now. The reply is read here rather than through the typed send: the check runs every second
    /// on every quiet screen, so a refusal ("CANT_VERIFY" included) must stay silent, and places, invitations and
    /// clock are taken from a refused reply too.
    /// </summary>
    public void CheckWinner()
    {
        if (!UserManager.HasInstance || UserManager.Instance.GetUser() == null)
            return;
        _timer = Beat;
        ServerManager.Instance.Send(ActionTable.CheckWinner, PrizesRefreshed);
    }

    public void PrizesRefreshed(string reply)
    {
        auctionCartResult = WireReader.Parse<AuctionCartResult>(reply);
        var result = auctionCartResult;
        if (result == null)
            return;
        if (result.IsOk)
        {
            if (result.auction != null && FirstReport(result.auction.id))
                Report(result);
            UserManager.Instance.TakePocket(result.Pocket);
        }
        if (result.cities is { Count: > 0 })
            UserManager.Instance.SetCities(result.cities);
        if (result.multi_auctions != null && MultiplayerConnectingPopupScreen.HasInstance)
        {
            // Invitations stay off the shop.
            if (!AnyActive<IHidesInvitations>())
                MultiplayerConnectingPopupScreen.Instance.Set(result.multi_auctions);
            else
                MultiplayerConnectingPopupScreen.Instance.Hide();
        }
        // A reply without a clock keeps the one we have rather than jumping to the year one.
        if (result.server_time != default)
            TimeManager.Instance.Init(result.server_time);
    }

    private bool FirstReport(int auctionId)
    {
        var token = UserManager.Instance.GetUser()?.token;
        if (token != _reportedFor)
        {
            _reported.Clear();
            _reportedFor = token;
        }
        return _reported.Add(auctionId);
    }

    private void Report(AuctionCartResult result)
    {
        var auction = result.auction!;
        var user = UserManager.Instance.GetUser();
        if (user != null && auction.winner_user_id == user.user_id)
        {
            Sounds.Win();
            if (WinScreen.Instance.Node.ActiveSelf)
                _waitingWins.Enqueue(result);
            else
                WinScreen.Instance.Show(true, result);
            return;
        }
        // A place this client does not know still gets the news, without its name.
        var city = CitiesManager.HasInstance ? CitiesManager.Instance.GetCity(auction.city_id) : null;
        Sounds.Lose();
        PopupScreen.Instance.Show(PopupMessage.Notice(UiKit.Label(LostMessage, city?.name ?? UiKit.Label(UnknownPlace))));
    }

    private static bool IsPaused() => AnyActive<IPausesWinnerCheck>();

    private static bool AnyActive<TMarker>()
    {
        if (!UIManager.HasInstance)
            return false;
        foreach (var screen in UIManager.Instance.Node.Children)
        {
            if (screen.ActiveInHierarchy && screen.GetComponent<Singleton>() is TMarker)
                return true;
        }
        return false;
    }
}
