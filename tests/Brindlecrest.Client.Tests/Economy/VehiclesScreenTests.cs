/*
 * Plays visits to the car dealer: the list of cars, the model on its turntable, the info card with
 * its prices, and the purchase. A test queues get_cars replies, Open goes in by the city's route
 * and waits for the panels, and clicks, keys or drags then act on the dealer while the assertions
 * read both it and the card. Replies queued under one name are used up in order, so the first
 * answers the opening and the next a reload or second visit. The player's level must be set before
 * Open, since the card is drawn from it.
 */
using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Client.Map;
using Brindlecrest.Client.Progression;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;
using static Brindlecrest.Client.Tests.Economy.DealerFixture;

namespace Brindlecrest.Client.Tests.Economy;

[Collection("Scene")]
public sealed class VehiclesScreenTests : IDisposable
{
    private readonly DealerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ClientHarness Client => _f.Client;

    private static VehiclesScreen Dealer => VehiclesScreen.Instance;

    private static VehiclesInfoScreen Info => VehiclesInfoScreen.Instance;

    /// <summary>
    /// Queues the list and then opens. Tests that need several lists, a delay or a computed reply
    /// queue those themselves and call the overload without arguments.
    /// </summary>
    private void Open(string cars)
    {
        _f.Script.Reply("get_cars", cars);
        Open();
    }

    private void Open()
    {
        // Goes in by the city's own route and not by showing the screen directly, so the route is
        // tested along with the dealer.
        CityItem.RouteFor(CityType.CarDealer).Open();
        Client.SettlePanels();
    }

    /// <summary>
    /// Only for visits that have cars: with an empty list carObject is null and this would throw.
    /// </summary>
    private string ShownCar() => Dealer.carObject!.Name;

    // The right arrow past the last car shows the first, the left arrow before the first shows the last.
    [Theory]
    [InlineData("", "CarModel1")]
    [InlineData("R", "CarModel2")]
    [InlineData("RR", "CarModel3")]
    [InlineData("RRR", "CarModel1")]
    [InlineData("L", "CarModel3")]
    [InlineData("LL", "CarModel2")]
    [InlineData("LLLL", "CarModel3")]
    [InlineData("RLLR", "CarModel1")]
    public void The_arrows_step_through_the_cars_round_and_round(string presses, string shown)
    {
        // Three cars are enough to tell a wrap from a step. LLLL goes 1, 3, 2, 1, 3, and RLLR goes
        // 1, 2, 1, 3, 1.
        Open(Cars(Car(1), Car(2, "taxi"), Car(3, "suv")));
        foreach (var press in presses)
            Client.Click(press == 'R' ? VehiclesScreenLayout.RightArrowBtnPath : VehiclesScreenLayout.LeftArrowBtnPath);

        Assert.Equal(shown, ShownCar());
        // Only one model may be active on the pivot, so stepping has to put the previous car away.
        Assert.Single(Client.Node(VehiclesScreenLayout.PivotPath).Children, c => c.Name.StartsWith("CarModel", StringComparison.Ordinal) && c.ActiveSelf);
        // The info card must follow the turntable. The last character of the model's name is
        // compared with the card's car id, which works while the ids have one digit.
        Assert.Equal(shown[^1..], Info.Car!.id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Opening_lists_every_car_in_the_grid_from_the_first_and_the_keys_step_and_leave()
    {
        Open(AllCars());
        // Steps away from the first car, so that the restart at the first one below is a visible
        // change.
        Client.Click(VehiclesScreenLayout.RightArrowBtnPath);

        // Every opening starts from the first car again.
        VehiclesScreen.Instance.Show(true, false);
        Client.SettlePanels();
        // Destroyed cells are skipped, so that leftovers of the first filling do not count towards
        // the eight.
        var cells = Client.Node(VehiclesScreenLayout.GridPath).Children.Where(c => !c.IsDestroyed).Select(c => c.Require<CarItem>()).ToList();
        Assert.Equal(8, cells.Count);
        Assert.Equal(("Level: 20", "Load: 14"), (Text(VehiclesScreenLayout.GridPath + "/CarItem8/LevelText"), Text(VehiclesScreenLayout.GridPath + "/CarItem8/CapacityText")));
        Assert.Equal("CarModel1", ShownCar());
        Assert.True(Client.Active(VehiclesScreenLayout.GridPath + "/CarItem1/Selected"));
        Assert.False(Client.Active(VehiclesScreenLayout.GridPath + "/CarItem2/Selected"));
        // Each showing fetches the list anew and reports its own event, hence two of both.
        Assert.Equal(2, _f.Sent("get_cars").Count);
        Assert.Equal(2, _f.Map.Events().Count(e => e.Name == "car-dealer-show"));

        Client.Key(Key.Right);
        Client.Key(Key.Right);
        Assert.Equal("CarModel3", ShownCar());
        Client.Key(Key.Left);
        Assert.Equal("CarModel2", ShownCar());
        // Enter does not buy here, unlike on the shop's purchase screen, although a car is on
        // show.
        Client.Key(Key.Enter);
        Assert.Empty(_f.Sent("unlock_car"));

        // One Escape closes the dealer together with its info card.
        Client.Key(Key.Escape);
        Client.SettlePanels();
        Assert.False(Dealer.Node.ActiveSelf);
        Assert.False(Info.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("""{"Result":"OK","cars":[]}""")]
    [InlineData("""{"Result":"OK"}""")]
    [InlineData("not json")]
    public void A_list_without_cars_leaves_the_grid_empty_and_the_arrows_hidden(string reply)
    {
        // A visit before, with a locked car on the turntable: nothing of it stays.
        _f.Script.Reply("get_cars", Cars(Car(1, level: 9)));
        // The second reply in the queue: the first visit gets the locked car, the second gets the
        // reply under test.
        _f.Script.Reply("get_cars", reply);
        Open();
        // Confirms that the first visit really left something to clear; without it the checks
        // below could pass on a dealer that never showed a car.
        Assert.True(Client.Active(VehiclesScreenLayout.LockItemPath));
        Dealer.Show(false, false);
        Client.SettlePanels();
        Open();

        Assert.DoesNotContain(Client.Node(VehiclesScreenLayout.GridPath).Children, c => !c.IsDestroyed);
        Assert.False(Client.Active(VehiclesScreenLayout.RightArrowBtnPath));
        Assert.False(Client.Active(VehiclesScreenLayout.LeftArrowBtnPath));
        Assert.Null(Dealer.carObject);
        Assert.False(Client.Active(VehiclesScreenLayout.LockItemPath));
        Assert.DoesNotContain(Client.Node(VehiclesScreenLayout.PivotPath).Children, c => c.ActiveSelf && !c.IsDestroyed);
        Assert.Equal(2, _f.Sent("get_cars").Count);
        // An empty or unreadable list is taken quietly, without a popup.
        Assert.Null(Client.ShownPopup);
    }

    [Fact]
    public void A_list_that_arrives_after_the_player_left_does_not_bring_the_card_back()
    {
        // The reply takes 30 frames and the player leaves after 5, so it arrives at a closed
        // dealer. The second waited out below is 60 frames, well past its arrival.
        _f.Script.Reply("get_cars", Cars(Car(1)), delayFrames: 30);
        CityItem.RouteFor(CityType.CarDealer).Open();
        Client.Frames(5);
        Client.Key(Key.Escape);
        Client.Seconds(1);

        // Proves that the request did go out before the player left; otherwise there would be no
        // late reply to test.
        Assert.Single(_f.Sent("get_cars"));
        Assert.False(Dealer.Node.ActiveSelf);
        Assert.False(Info.Node.ActiveSelf);
    }

    // At 60 frames a second the car turns 0.75° a frame, one turn in 8 s; a drag turns it half a degree per point
    // against that, the turn stands still while the finger is down, and goes on by itself after the release.
    [Theory]
    [InlineData(8f, 1, 0.75f)]
    [InlineData(8f, 480, 0f)]
    [InlineData(4f, 60, 90f)]
    public void The_turntable_turns_once_per_rotation_time(float rotationTime, int frames, float yaw)
    {
        Open(Cars(Car(1)));
        var turntable = Dealer.Turntable;
        turntable.rotationTime = rotationTime;
        // The car already turns while the panels settle, so the angle is set back before the
        // counted frames. At 8 s, 480 frames of 0.75° make 360, which wraps to 0; at 4 s a frame
        // is 1.5°, so 60 frames make 90.
        turntable.yaw = 0;

        Client.Frames(frames);

        Assert.Equal(yaw, turntable.yaw, 2);
        // The model has to be drawn at the turntable's angle, not just have it counted.
        Assert.Equal(yaw, Dealer.carObject!.Require<ModelView>().Yaw, 2);
    }

    [Theory]
    [InlineData(100, 0, -50)]
    [InlineData(-100, 0, 50)]
    [InlineData(100, 300, -50)] // only the sideways part turns it
    [InlineData(15, 0, 0)] // under half a centimetre it is a tap, not a drag
    public void A_drag_turns_the_car_by_half_a_degree_per_point(int dx, int dy, float turn)
    {
        Open(Cars(Car(1)));
        var turntable = Dealer.Turntable;
        var start = new Vector2(400, 360);
        var input = Client.Loop.Input;
        // The pointer is brought to its starting place before the press, so the drag is measured
        // from there.
        input.PointerMove(start);
        Client.Frames();
        // From here each frame counts. A sideways drag of 100 ends at 100 + 2 × 0.75 - 50 = 51.5.
        // The tap of 15 points never holds the car, so one press, five move and one release frame
        // give 100 + 7 × 0.75 = 105.25.
        turntable.yaw = 100;
        input.PointerDown();
        Client.Frames();
        for (int step = 1; step <= 5; step++)
        {
            input.PointerMove(start + new Vector2(dx, dy) * step / 5);
            Client.Frames();
        }
        // Read while the finger is still down, because the release clears it.
        bool blocked = turntable.blockRotate;
        input.PointerUp();
        Client.Frames();

        // It turns by itself in the press frame and again in the release frame; a drag holds it still in between.
        Assert.Equal(100 + 0.75f * (turn == 0 ? 7 : 2) + turn, turntable.yaw, 2);
        Assert.Equal(turn != 0, blocked);
        Assert.False(turntable.blockRotate);
        var after = turntable.yaw;
        Client.Frames(4);
        // Four frames at 0.75° are 3°, which shows that the car turns by itself again after the
        // release.
        Assert.Equal(after + 3f, turntable.yaw, 2);
    }

    [Fact]
    public void A_drag_cut_off_by_closing_the_dealer_does_not_hold_the_turn_at_the_next_visit()
    {
        Open(Cars(Car(1)));
        var input = Client.Loop.Input;
        input.PointerMove(new Vector2(400, 360));
        input.PointerDown();
        Client.Frames();
        input.PointerMove(new Vector2(500, 360));
        Client.Frames();
        // Makes sure that the drag was under way when the dealer closes.
        Assert.True(Dealer.Turntable.blockRotate);

        Dealer.Show(false, false);
        Client.SettlePanels();
        // The finger lifts while the dealer is hidden, so the next visit must clear the hold
        // without relying on the turntable having seen the release.
        input.PointerUp();
        Client.Frames();
        Open(Cars(Car(1)));

        Assert.False(Dealer.Turntable.blockRotate);
    }

    /// <summary>
    /// Each row is the car, the player's level, the dollar button, the gold button and the advice.
    /// The gold tuple has no Interactable part because the test expects it to be true in each row.
    /// </summary>
    public static TheoryData<string, int, (bool Shown, bool Interactable, bool Pulsing), (bool Shown, bool Pulsing), string> InfoCases() => new()
    {
        // Owned: no prices, no pulse; the advice depends on the player's level unless the car is for VIPs.
        { Car(1, unlocked: 1, level: 1), 3, (false, false, false), (false, false), "You have this car already." },
        { Car(1, unlocked: 1, level: 5), 3, (false, false, false), (false, false), "Level up to unlock or buy it now" },
        { Car(1, unlocked: 1, level: 5, vip: 1), 3, (false, false, false), (false, false), "You have this car already." },
        // Gold only, for VIPs: the gold button, not pulsing, since the dollar price decides its pulse.
        { Car(1, dollars: 0, gold: 50, vip: 1, level: 1), 3, (false, true, false), (true, false), "Buy it now" },
        // Above the player's level: dollars shown but not to press; gold shown and pulsing.
        { Car(1, dollars: 2000, gold: 40, level: 5), 3, (true, false, false), (true, true), "Level up to unlock or buy it now" },
        { Car(1, dollars: 2000, gold: 40, level: 3), 3, (true, true, true), (true, true), "Level up to unlock or buy it now" },
        { Car(1, dollars: 2000, gold: 0, level: 2), 3, (true, true, true), (false, true), "Level up to unlock or buy it now" },
        { Car(1, dollars: 2000, gold: 40, level: 9, vip: 2), 3, (true, false, false), (true, true), "You have this car already." },
    };

    [Theory]
    [MemberData(nameof(InfoCases))]
    public void The_card_shows_the_figures_the_prices_and_the_advice(string car, int level, (bool Shown, bool Interactable, bool Pulsing) dollars,
        (bool Shown, bool Pulsing) gold, string advice)
    {
        // Must come before Open: the card compares the car's level with the player's when it is
        // drawn.
        Map.MapFixture.SetPlayer(level: level);
        Open(Cars(car));

        var dollarsBtn = Client.Node(VehiclesInfoScreenLayout.DollarsBtnPath).Require<Button>();
        var goldBtn = Client.Node(VehiclesInfoScreenLayout.GoldBtnPath).Require<Button>();
        Assert.Equal(dollars, (dollarsBtn.Node.ActiveSelf, dollarsBtn.Interactable, VehiclesInfoScreen.IsPulsing(dollarsBtn)));
        Assert.Equal(gold, (goldBtn.Node.ActiveSelf, VehiclesInfoScreen.IsPulsing(goldBtn)));
        // Holds also in the rows where the gold button is hidden; the level locks only the dollar
        // button.
        Assert.True(goldBtn.Interactable);
        Assert.Equal(advice, Text(VehiclesInfoScreenLayout.MsgTextPath));
        // No row sets the load, so the figures line is the same throughout.
        Assert.Equal("Load: 6   Gas: 20", Text(VehiclesInfoScreenLayout.CarInfoPath));
        Assert.Equal("Car 1", Text(VehiclesInfoScreenLayout.CarNamePath));
    }

    [Fact]
    public void Stepping_through_the_cars_starts_and_stops_the_pulses_without_piling_them_up()
    {
        Open(Cars(Car(1, level: 1), Car(2, unlocked: 1)));
        var dollars = Client.Node(VehiclesInfoScreenLayout.DollarsBtnPath);
        // The count with the first car on show, its dollar button pulsing, is the measure for the
        // end of the test.
        int running = Client.Loop.Tweens.Count;
        Client.Click(VehiclesScreenLayout.RightArrowBtnPath);
        Assert.False(Tweens.IsTweening(dollars));
        // A stopped pulse must put the button back to its full size, or it would stay at whatever
        // scale the tween had reached.
        Assert.Equal(Vector3.One, dollars.LocalScale);

        // From the second car, three steps go 1, 2, 1 and end on the pulsing car again. Any tween
        // left over from an earlier visit would raise the count above the first one.
        for (int i = 0; i < 3; i++)
            Client.Click(VehiclesScreenLayout.RightArrowBtnPath);
        Client.SettlePanels();

        Assert.True(Tweens.IsTweening(dollars));
        Assert.Equal(running, Client.Loop.Tweens.Count);
    }

    // The player is at level 3.
    [Theory]
    [InlineData("above the player's level", true, false, "5")]
    [InlineData("at the player's level", false, false, "")]
    [InlineData("owned above the level", false, false, "")]
    [InlineData("gold only", true, true, "")]
    public void The_lock_shows_over_a_car_the_player_cannot_have_yet(string what, bool shown, bool coin, string number)
    {
        // The last case is a car with no dollar price and level -1: the level cannot lock it, yet
        // the lock shows, with a coin in place of a number.
        var car = what switch
        {
            "above the player's level" => Car(1, level: 5),
            "at the player's level" => Car(1, level: 3),
            "owned above the level" => Car(1, unlocked: 1, level: 8),
            _ => Car(1, dollars: 0, vip: 1, level: -1),
        };
        Open(Cars(car));

        Assert.Equal(shown, Client.Active(VehiclesScreenLayout.LockItemPath));
        Assert.Equal(coin, Client.Active(VehiclesScreenLayout.LockItemPath + "/" + PlaceLayout.GoldImage));
        // The number is checked only where the lock stands for a level; with the coin, or with no
        // lock, the row's empty string is not compared.
        if (shown && !coin)
            Assert.Equal(number, Text(VehiclesScreenLayout.LockItemPath + "/" + PlaceLayout.LockText));
    }

    [Theory]
    [InlineData(VehiclesInfoScreenLayout.DollarsBtnPath, "0", "car-dealer-unlock")]
    [InlineData(VehiclesInfoScreenLayout.GoldBtnPath, "1", "car-dealer-unlock-gold")]
    public void A_purchase_makes_the_car_the_players_before_the_dealer_reloads_from_the_first(string button, string forGold, string analytics)
    {
        _f.Script.Reply("get_cars", Cars(Car(1, unlocked: 1), Car(2, "taxi", load: 9, level: 2)));
        int loadAtReload = 0;
        // The second list is a function, so it runs when the reload asks for it and can note the
        // player's load at that moment. A value of 9 there proves that the purchase was applied
        // before the reload was sent.
        _f.Script.Reply("get_cars", _ =>
        {
            loadAtReload = UserManager.Instance.GetUser()!.vehicle_load_capacity;
            return new(Cars(Car(1, unlocked: 1), Car(2, "taxi", load: 9, level: 2, unlocked: 1)));
        });
        _f.Script.Reply("unlock_car", Paid(300, 60));
        Open();
        // Moves to the second car, so that CarModel1 at the end shows a restart and not a dealer
        // that never moved.
        Client.Click(VehiclesScreenLayout.RightArrowBtnPath);
        Client.SettlePanels();

        Client.Click(button);
        Client.Frames(3);
        Client.SettlePanels();

        var sent = Assert.Single(_f.Sent("unlock_car"));
        Assert.Equal(("42", "tok-42", "2", forGold), (sent["user_id"], sent["token"], sent["car_id"], sent["forGold"]));
        // The player takes over the bought car's id and its load, 9.
        Assert.Equal((2, 9), (UserManager.Instance.GetUser()!.car_id, UserManager.Instance.GetUser()!.vehicle_load_capacity));
        Assert.Equal(9, loadAtReload);
        Assert.Equal("CarModel1", ShownCar());
        // The wallet comes from the purchase reply, which leaves 300 dollars.
        Assert.Equal("300", Text(TopBarScreenLayout.DollarTextPath));
        var e = _f.Map.Events().Single(x => x.Name == analytics);
        Assert.Equal(("42", "2"), (e.Data.GetProperty("user_id").GetString(), e.Data.GetProperty("car_id").GetString()));
    }

    [Theory]
    [InlineData("""{"Result":"OK"}""", null)]
    [InlineData("""{"Result":"ERROR","Message":"NOT_ENOUGHT_CASH"}""", "Not enought cash.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_BUY"}""", "Not enought gold.")]
    [InlineData("""{"Result":"ERROR","Message":"CANT_VERIFY"}""", "Someone else log into your account.")]
    [InlineData("""{"Result":"ERROR","Message":"SOMETHING_NEW"}""", "The server could not do that just now. Please try again.")]
    [InlineData("""{"Result":"ERROR","Message":"CAR_LOCKED"}""", "Reach the car's level first, or buy it for gold.")]
    [InlineData("""{"Result":"ERROR","Message":"VIP_ONLY"}""", "Only VIP players can buy this car.")]
    [InlineData("""{"Result":"ERROR","Message":"ALREADY_BOUGHT"}""", "You have this car already.")]
    [InlineData("garbage", null)]
    public void A_purchase_without_a_wallet_or_refused_changes_nothing(string reply, string? popup)
    {
        Open(Cars(Car(1, level: 1)));
        _f.Script.Reply("unlock_car", reply);

        Client.Click(VehiclesInfoScreenLayout.DollarsBtnPath);
        Client.Frames(3);

        // A null popup is expected for an OK without a wallet and for an unreadable reply: neither
        // is announced, and neither counts as a purchase.
        Assert.Equal(popup, Client.ShownPopup);
        // Only the two replies about missing money label the popup's button "Later".
        if (popup is "Not enought cash." or "Not enought gold.")
            Assert.Equal("Later", Client.Node(PopupScreenLayout.YesBtnPath + "/Text").Require<Text>().Value);
        // Car 0 and load 10 are what the player started with, so nothing of the car was taken
        // over.
        Assert.Equal(0, UserManager.Instance.GetUser()!.car_id);
        Assert.Equal(10, UserManager.Instance.GetUser()!.vehicle_load_capacity);
        // Without a purchase there is no reload, so the list was asked for just once.
        Assert.Single(_f.Sent("get_cars"));
    }

    [Theory]
    [InlineData("NOT_ENOUGHT_CASH", "Not enought cash.")]
    [InlineData("CANT_BUY", "Not enought gold.")]
    [InlineData("NO_SUCH_THING", "The server could not do that just now. Please try again.")]
    public void A_refused_list_is_said_in_words(string code, string popup)
    {
        // Here the refusal answers the list itself, so no car is ever shown. A code without words
        // of its own falls back to the general sentence.
        Open(Replies.Error(code));

        Assert.Equal(popup, Client.ShownPopup);
        Assert.False(Client.Active(VehiclesScreenLayout.RightArrowBtnPath));
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("settings")]
    [InlineData("achievements")]
    [InlineData("level-up")]
    public void The_model_goes_away_under_a_screen_over_the_dealer_and_comes_back_after_it(string over)
    {
        Open(Cars(Car(1)));
        Assert.True(Dealer.carObject!.ActiveSelf);
        Singleton screen = over switch
        {
            "popup" => PopupScreen.Instance,
            "settings" => ScreenRoute.Find(TopBarScreen.Settings.Screen!)!,
            "achievements" => ScreenRoute.Find(TopBarScreen.Achievements.Screen!)!,
            _ => LevelScreen.Instance,
        };

        // The popup needs a message and so has its own way of being shown; the other screens open
        // by the plain Show.
        if (screen is PopupScreen popup)
            popup.Show(PopupMessage.Notice("Hello"));
        else
            screen.Show(true, false);
        // One frame is enough for the model to go. Its return is checked after the panels settle,
        // since closing the screen over it takes time.
        Client.Frames();
        Assert.False(Dealer.carObject!.ActiveSelf);

        screen.Show(false, false);
        Client.SettlePanels();
        Assert.True(Dealer.carObject!.ActiveSelf);
    }

    [Theory]
    [InlineData("broken", "Cars/Model/pickup.glb", "glTF")]
    [InlineData("missing", null, "missing")]
    public void A_model_that_cannot_be_drawn_shows_the_cars_picture_and_one_log_line(string what, string? file, string logged)
    {
        using var assets = new TempDir();
        Directory.CreateDirectory(Path.Combine(assets.Path, "Cars", "Model"));
        // The temporary folder gets just the car's flat picture, so the model is either absent or
        // the broken file written below.
        File.Copy(Path.Combine(AssetLocator.Find()!, "Cars", "pickup.png"), Path.Combine(assets.Path, "Cars", "pickup.png"));
        // The file begins with the glTF mark but ends after a few bytes, so it is found and then
        // cannot be read. In the missing case nothing is written.
        if (file != null)
            File.WriteAllBytes(Path.Combine(assets.Path, file), [.. "glTF"u8, 2, 0, 0, 0, 99, 0, 0, 0]);
        var lines = new List<string>();
        // The library is static and shared with the other tests, so it is kept here and put back
        // in the finally block even when an assertion fails. Otherwise later tests would look for
        // assets in a deleted folder.
        var library = Resources.Library;
        // Replaced before Open, so that the dealer loads from the temporary folder, and with a
        // logger that collects the lines for counting.
        Resources.Library = new ResourceLibrary(assets.Path, lines.Add);
        try
        {
            Open(Cars(Car(4, "pickup")));
            Client.Frames(3);

            Assert.False(Dealer.ShowsModel, what);
            var image = Dealer.carObject!.Require<Image>();
            Assert.Equal("Cars/pickup", image.Picture!.Name);
            Assert.True(image.PreserveAspect);
            // Exactly one line may name the model, and it has to tell which of the two went wrong:
            // unreadable glTF or a missing file.
            Assert.Contains(logged, Assert.Single(lines, l => l.Contains("Cars/Model/pickup", StringComparison.Ordinal)), StringComparison.Ordinal);

            // Stepping round to it again shows the picture again, and says nothing more.
            Client.Click(VehiclesScreenLayout.RightArrowBtnPath);
            Client.Frames(2);
            // With one car in the list the right arrow wraps to the same car, which is shown anew.
            // The line count stays at one, so the failure is not logged again.
            Assert.Equal("Cars/pickup", Dealer.carObject!.Require<Image>().Picture!.Name);
            Assert.Single(lines, l => l.Contains("Cars/Model/pickup", StringComparison.Ordinal));
        }
        finally
        {
            Resources.Library = library;
        }
    }

    private string Text(string path) => Client.Node(path).Require<Text>().Value;
}
