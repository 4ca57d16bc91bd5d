using System.Globalization;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>
/// The figures of the car on the dealer's turntable and its two prices: a purchase makes it the player's car, whose
/// load then limits every packing, and reopens the dealer.
/// </summary>
public sealed class VehiclesInfoScreen : Singleton<VehiclesInfoScreen>, IPausesWinnerCheck
{
    public const string HaveItAdvice = "vehicles_info_screen_have_it";
    public const string BuyAdvice = "vehicles_info_screen_buy_it";
    public const string LevelUpAdvice = "vehicles_info_screen_level_up";
    public const string CarInfo = "vehicles_info_screen_car_info";

    internal VehiclesInfoScreenLayout.View view = null!;

    private Car? _car;

    public Car? Car => _car;

    protected override void OnCreate()
    {
        base.OnCreate();
        view.DollarsBtn.OnClick.AddListener(() => OnUnlock(false));
        view.GoldBtn.OnClick.AddListener(() => OnUnlock(true));
    }

    public void Set(Car car)
    {
        _car = car;
        int level = PlayerLevel();
        bool locked = car.unlocked == 0;
        view.CarName.Value = car.name ?? "";
        view.CarInfo.Value = UiKit.Label(CarInfo, Number(car.vehicle_load_capacity), Number(car.fuel_consumption));
        view.DollarsText.Value = Number(car.dollars);
        view.GoldText.Value = Number(car.gold);

        view.DollarsBtn.Node.SetActive(locked && car.dollars > 0);
        view.DollarsBtn.Interactable = level >= car.available_from_level && locked;
        Pulse(view.DollarsBtn, locked && car.dollars > 0 && view.DollarsBtn.Interactable);
        view.GoldBtn.Node.SetActive(locked && car.gold > 0);
        // The dollar price, not the gold one, decides whether the gold button pulses.
        Pulse(view.GoldBtn, locked && car.dollars > 0);

        view.MsgText.Value = UiKit.Label(Advice(car, level));
    }

    /// <summary>The key of the line of advice under the car's figures.</summary>
    public static string Advice(Car car, int playerLevel) => car.vip_only switch
    {
        1 => car.unlocked != 0 ? HaveItAdvice : BuyAdvice,
        _ when playerLevel >= car.available_from_level && car.unlocked != 0 => HaveItAdvice,
        0 => LevelUpAdvice,
        _ => HaveItAdvice,
    };

    public void OnUnlock(bool forGold)
    {
        if (_car == null)
            return;
        var user = UserManager.Instance.GetUser();
        Services.Event(forGold ? "car-dealer-unlock-gold" : "car-dealer-unlock",
            ("user_id", Number(user?.user_id ?? 0)), ("car_id", Number(_car.id)));
        var car = _car;
        ServerManager.Instance.Send(ActionTable.UnlockCar, [Number(car.id), forGold ? "1" : "0"],
            reply => UnlockResult(reply, car), reply => VehiclesScreen.ShowRefusal(reply.Message));
    }

    /// <summary>A purchase the server took: the bought car becomes the player's, and the dealer opens afresh.</summary>
    public void UnlockResult(ResultClass reply, Car car)
    {
        if (reply.Pocket == null)
            return;
        if (UserManager.Instance.GetUser() is { } user)
        {
            user.car_id = car.id;
            user.vehicle_load_capacity = car.vehicle_load_capacity;
        }
        VehiclesScreen.Instance.Show(true, false);
    }

    /// <summary>Whether a price button pulses now.</summary>
    public static bool IsPulsing(Button button) => Tweens.IsTweening(button.Node);

    // Every Set starts a button's pulse afresh or stops it, so stepping through the cars never piles pulses up.
    private static void Pulse(Button button, bool on)
    {
        button.Node.PingPong(false);
        button.Node.LocalScale = System.Numerics.Vector3.One;
        if (on)
            button.Node.PingPong();
    }

    private static int PlayerLevel() => UserManager.HasInstance ? UserManager.Instance.GetPocket()?.level ?? 0 : 0;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
