using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Progression;

namespace Brindlecrest.Client.Core;

/// <summary>The logged-in player: the last login reply with its wallet and places, and the steps of taking a login over.</summary>
public class UserManager : Singleton<UserManager>
{
    public const string WelcomeMessage = "user_welcome";

    public UserResult? userResult;
    public bool active;

    // The request whose reply brought the wallet on show.
    private long _pocketRequest;

    public void Init(UserResult user)
    {
        active = false;
        userResult = user;
        _pocketRequest = ServerManager.HasInstance ? ServerManager.Instance.Answering : 0;
        // Levels reached before this login are not announced.
        LevelScreen.Instance.Set(user.pocket);
        TopBarScreen.Instance.Show(true, false);
        TimeManager.Instance.Init(user.server_time);
        SettingsManager.Instance.Init(user.settings);
        CheckIfReceiveStartBonus();
        CheckPromo();
        CitiesManager.Instance.Set(userResult.cities);
        Services.Platform.RatePrompt.RequestShow();
        active = true;
    }

    public User? GetUser() => userResult?.userData;

    /// <summary>After a logout nobody is logged in: the winner check and the map car stop until the next login.</summary>
    public void Forget()
    {
        userResult = null;
        active = false;
    }

    public Pocket? GetPocket() => userResult?.pocket;

    public List<City>? GetCities() => userResult?.cities;

    public void SetCities(List<City>? cities)
    {
        if (userResult != null)
            userResult.cities = cities;
        CitiesManager.Instance.Set(userResult?.cities);
    }

    /// <summary>
    /// A reply's wallet, when it carries one: stored and shown in the top bar. A reply to a request sent before the one
    /// whose wallet shows is older news and leaves the wallet as it is. Before a login is taken over (a login reply's
    /// own wallet, read into the envelope too) there is no player to show it for.
    /// </summary>
    public void TakePocket(Pocket? pocket)
    {
        if (pocket == null || userResult == null)
            return;
        long request = ServerManager.HasInstance ? ServerManager.Instance.Answering : 0;
        if (request != 0)
        {
            // The older wallet is not shown, but the donations it brings are news all the same: the server names each once.
            if (request < _pocketRequest)
            {
                TopBarScreen.AnnounceDonations(pocket);
                return;
            }
            _pocketRequest = request;
        }
        SetPocket(pocket);
        TopBarScreen.Instance.Show(true, false);
    }

    public void SetPocket(Pocket pocket)
    {
        if (userResult != null)
            StorePocket(userResult, pocket);
        LevelScreen.Instance.Check();
    }

    private static void StorePocket(UserResult user, Pocket pocket)
    {
        var old = user.pocket;
        if (old != null)
            PocketAnimation.Instance.Set(old, pocket);
        user.pocket = pocket;
        // The winner check brings the wallet every second; only a change is news to analytics.
        if (old is null || (old.dollars, old.gold, old.experience, old.level) != (pocket.dollars, pocket.gold, pocket.experience, pocket.level))
            Services.Event("user-pocket", ("dollars", pocket.dollars), ("gold", pocket.gold), ("exp", pocket.experience), ("level", pocket.level));
    }

    public void CheckIfReceiveStartBonus()
    {
        var pocket = GetPocket();
        if (pocket is { dollars: 0, gold: 0 })
            PopupScreen.Instance.Show(new PopupMessage(UiKit.Label(WelcomeMessage), PopupType.OkeyButton, UiKit.Label(PopupMessage.Ok), ReceiveStartBonus, UiKit.Label(PopupMessage.Close), null));
    }

    // The bonus wallet comes with the OK, and the reply path takes it into the top bar.
    public void ReceiveStartBonus() => ServerManager.Instance.Send(ActionTable.ReceiveStartBonus, [], _ => { });

    /// <summary>The screen a due daily prize opens.</summary>
    public static readonly ScreenRoute DailyPrize = ScreenRoute.To<DailyPrizeScreen>();

    public void CheckPromo()
    {
        var user = GetUser();
        if (user != null && user.next_daily_reward <= TimeManager.Instance.serverTime)
            DailyPrize.Open(byPlayer: false);
    }
}
