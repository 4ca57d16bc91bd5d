using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Chat;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Map;
using Brindlecrest.Server.Progression;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// The reply to a login, guest login or registration: the player, the wallet (with the donations not yet announced),
/// the map, the settings, and the newest chat message's id.
/// </summary>
public static class LoginReply
{
    public static async Task<UserResult> BuildAsync(IStoreSession s, GameServices services, int userId, string token)
    {
        var content = services.Content;
        var row = (await s.SingleAsync($"SELECT {UserRow.Columns} FROM users WHERE id = @u", UserRow.Read, ("@u", userId)))!;
        var pocket = Wallet.Of(row, content);
        pocket.DonationItems = await Donations.TakeAsync(s, content, userId);
        var car = content.Car(row.CarId);
        var ends = await AuctionBook.RunningEndsAsync(s, services, userId);
        // Every sign-in comes through here, inside its write.
        await Counters.PlayedOnAsync(s, userId, services.Clock.NowSeconds);
        var bought = await CityView.BoughtCitiesAsync(s, userId);
        var lastMessage = await ChatActions.LastMessageIdAsync(s);
        var cities = CityView.For(content, pocket.Level, bought, ends);
        // The game takes the whole map from here: the checks that follow send it again only once it changes.
        await SentCities.RecordAsync(s, userId, SentCities.Fingerprint(cities), changedAt: 0);
        return new UserResult
        {
            UserPocket = pocket,
            UserData = new User
            {
                UserId = row.Id,
                CarId = car.Id,
                VehicleLoadCapacity = car.VehicleLoadCapacity,
                SpeedTime = car.SpeedTime,
                IsAdmin = row.IsAdmin,
                Token = token,
                Name = row.Name,
                NextDailyReward = GameClock.ToWire(row.NextDailyReward),
            },
            Cities = cities,
            LastMessageId = lastMessage,
            ServerTime = services.Clock.Now,
            Tutorial = content.Tutorial,
            Settings = [.. content.Settings.Select(kv => new GameSetting { Name = kv.Key, Value = kv.Value })],
        };
    }
}
