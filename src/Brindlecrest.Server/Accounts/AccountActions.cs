using System.Security.Cryptography;
using Brindlecrest.Server.Auctions;
using Brindlecrest.Server.Economy;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Push;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>Getting in (guest, login, registration), the password reminder, the profile, the start bonus, tips.</summary>
public static class AccountActions
{
    private const int MaxEmail = 254;
    private const int MaxDevice = 128;
    private const int MaxDeviceInformation = 1024;
    private const int MaxPushId = 256;
    private static readonly TimeSpan HourWindow = TimeSpan.FromHours(1);

    public static IEnumerable<GameAction> All() =>
    [
        new(Actions.Guest, Guest),
        new(Actions.Login, Login),
        new(Actions.Register, Register),
        new(Actions.RemindPassword, RemindPassword),
        new(Actions.GetGameTips, GameTips),
        new(Actions.GetStatistics, Statistics),
        new(Actions.ChangeName, ChangeName),
        new(Actions.ReceiveStartBonus, ReceiveStartBonus),
    ];

    private static async Task<ResultClass> Guest(ApiContext c)
    {
        var deviceId = c.Query.Text("device_id", MaxDevice, allowEmpty: false).Trim();
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var services = c.Services;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            var id = (int)s.Scalar("SELECT id FROM users WHERE guest_device_id = @d", ("@d", deviceId));
            if (id == 0)
            {
                // Each guest can take the start bonus: new ones are limited per address, as registrations are.
                services.Attempts.Take(s, AttemptLimiter.Guest, "", c.RemoteAddress,
                    new AttemptLimit(AttemptScope.Address, services.Options.GuestsPerAddressPerHour, HourWindow));
                // A placeholder longer than any name, so it can clash with none, until the id names the guest.
                id = CreateUser(s, services, now, "guest-" + Guid.NewGuid().ToString("N"), null, null);
                s.Execute("UPDATE users SET guest_device_id = @d WHERE id = @u", ("@d", deviceId), ("@u", id));
                PlayerNames.Set(s, id, "Guest" + id);
            }
            var token = ReplaceToken(s, id);
            s.Execute("UPDATE users SET device_id = @d, device_information = @i, push_id = @p WHERE id = @u",
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", id));
            PushActions.LinkPlayer(s, id, pushId, deviceId);
            return (ResultClass)LoginReply.Build(s, services, id, token);
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> Login(ApiContext c)
    {
        var email = NormaliseEmail(c.Query.Text("email", MaxEmail));
        var digest = c.Query.Text("password", 64);
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var deviceId = c.Query.OptionalText("device_id", MaxDevice);
        var services = c.Services;
        await LoginThrottle.TakeAsync(services, email, c.RemoteAddress).ConfigureAwait(false);

        var account = services.Store.Read(s => Credentials.Load(s, email));
        var match = Credentials.Check(account, digest);
        if (match == CredentialMatch.None)
            throw new ApiException(ErrorCodes.WrongCredentials);
        return await services.Store.WriteAsync(s =>
        {
            LoginThrottle.Succeeded(s, email, c.RemoteAddress);
            if (match == CredentialMatch.Reminder)
                account!.PromoteReminder(s);
            var token = ReplaceToken(s, account!.UserId);
            s.Execute("UPDATE users SET device_id = @d, device_information = @i, push_id = @p WHERE id = @u",
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", account.UserId));
            PushActions.LinkPlayer(s, account.UserId, pushId, deviceId);
            return (ResultClass)LoginReply.Build(s, services, account.UserId, token);
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> Register(ApiContext c)
    {
        var emailText = c.Query.Text("email", MaxEmail, allowEmpty: false).Trim();
        var digest = c.Query.Text("password", 64);
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var name = PlayerNames.Normalise(c.Query.Text("name", 64, allowEmpty: false), ErrorCodes.CantRegisterUser);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var marketing = c.Query.Has("marketing_agreement") && c.Query.Flag("marketing_agreement");
        var deviceId = c.Query.OptionalText("device_id", MaxDevice);
        if (!IsEmail(emailText))
            throw new ApiException(ErrorCodes.Malformed("email"));
        if (!PasswordHasher.IsDigest(digest))
            throw new ApiException(ErrorCodes.Malformed("password"));
        var services = c.Services;
        await services.Attempts.TakeAsync(AttemptLimiter.Register, "", c.RemoteAddress,
            new AttemptLimit(AttemptScope.Address, services.Options.RegistrationsPerAddressPerHour, HourWindow)).ConfigureAwait(false);
        var email = NormaliseEmail(emailText);
        var password = PasswordHasher.Hash(digest);
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            if (s.Scalar("SELECT COUNT(*) FROM users WHERE email_key = @e", ("@e", email)) > 0)
                throw new ApiException(ErrorCodes.UserExist);
            PlayerNames.EnsureFree(s, name, 0, ErrorCodes.CantRegisterUser);
            var id = CreateUser(s, services, now, name, emailText, email);
            s.Execute("""
                UPDATE users SET password_hash = @h, password_salt = @s, password_iterations = @it, marketing_agreement = @m,
                    device_id = @d, device_information = @i, push_id = @p
                WHERE id = @u
                """,
                ("@h", password.Hash), ("@s", password.Salt), ("@it", password.Iterations), ("@m", marketing ? 1 : 0),
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", id));
            PushActions.LinkPlayer(s, id, pushId, deviceId);
            var token = ReplaceToken(s, id);
            return (ResultClass)LoginReply.Build(s, services, id, token);
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> RemindPassword(ApiContext c)
    {
        var mail = c.Query.Text("mail", MaxEmail);
        var email = NormaliseEmail(mail);
        var services = c.Services;
        await services.Attempts.TakeAsync(AttemptLimiter.Remind, email, c.RemoteAddress,
            new AttemptLimit(AttemptScope.Address, services.Options.RemindersPerAddressPerHour, HourWindow),
            new AttemptLimit(AttemptScope.Account, services.Options.RemindersPerAccountPerHour, HourWindow)).ConfigureAwait(false);
        var account = services.Store.Read(s => s.Single("SELECT id, email FROM users WHERE email_key = @e",
            r => new { Id = r.GetInt32(0), Email = r.GetString(1) }, ("@e", email)));
        if (account is null || email.Length == 0)
            throw new ApiException(ErrorCodes.UserNotExist);

        // A second credential: the password keeps working, so a stranger who asks for a reminder locks nobody out.
        var password = RandomNumberGenerator.GetString("abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789", 10);
        var reminder = PasswordHasher.Hash(PasswordHasher.ClientDigest(password));
        await services.Store.WriteAsync(s => Credentials.SetReminder(s, account.Id, reminder)).ConfigureAwait(false);
        await Mailer.SendAsync(services.Options, services.Logger, account.Email, "Your new Brindlecrest password",
            $"Hello,\r\n\r\nyour new password is: {password}\r\n\r\nYour old password keeps working until you first log in with the new one; " +
            "from then on only the new one works.\r\n").ConfigureAwait(false);
        return new ResultClass();
    }

    private static Task<ResultClass> GameTips(ApiContext c)
    {
        var tips = c.Services.Content.Tips;
        if (tips.Count == 0)
            return Task.FromResult<ResultClass>(new GameTipsResult());
        var index = Random.Shared.Next(tips.Count);
        return Task.FromResult<ResultClass>(new GameTipsResult { Tips = new GameTip { Id = index + 1, Desc = tips[index] } });
    }

    private static Task<ResultClass> Statistics(ApiContext c)
    {
        var userId = c.Player.Id;
        var stats = c.Services.Store.Read(s => new UserStats
        {
            AuctionPlayed = (int)s.Scalar("""
                SELECT COUNT(*) FROM auction_players p JOIN auctions a ON a.id = p.auction_id
                WHERE p.user_id = @u AND a.settled = 1
                """, ("@u", userId)),
            AuctionWon = (int)s.Scalar("SELECT COUNT(*) FROM auctions WHERE settled = 1 AND winner_id = @u", ("@u", userId)),
            TotalIncome = (int)s.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u AND dollars > 0 AND reason <> @refund", ("@u", userId), ("@refund", LedgerReasons.BidRefund)),
            DollarsSpent = (int)(s.Scalar("SELECT COALESCE(SUM(-dollars), 0) FROM ledger WHERE user_id = @u AND dollars < 0", ("@u", userId))
                - s.Scalar("SELECT COALESCE(SUM(dollars), 0) FROM ledger WHERE user_id = @u AND reason = @refund", ("@u", userId), ("@refund", LedgerReasons.BidRefund))),
        });
        if (stats.AuctionPlayed == 0)
            throw new ApiException(ErrorCodes.NoStats);
        stats.AuctionLost = stats.AuctionPlayed - stats.AuctionWon;
        return Task.FromResult<ResultClass>(new UserStatsResult { Stats = stats });
    }

    private static async Task<ResultClass> ChangeName(ApiContext c)
    {
        var name = PlayerNames.Normalise(c.Query.Text("name", 64, allowEmpty: false), ErrorCodes.AlreadyTaken);
        var services = c.Services;
        var price = services.Content.Setting("CHANGE_NAME_GOLDS");
        var userId = c.Player.Id;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            PlayerNames.EnsureFree(s, name, userId, ErrorCodes.AlreadyTaken);
            if (!Wallet.TryChange(s, now, userId, LedgerReasons.ChangeName, gold: -price))
                throw new ApiException(ErrorCodes.NoGolds);
            PlayerNames.Set(s, userId, name);
            return new ResultClass { Pocket = Wallet.Load(s, services.Content, userId) };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> ReceiveStartBonus(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            // The flag flips in the same transaction that pays, so two racing requests cannot both pay.
            if (s.Execute("UPDATE users SET start_bonus_paid = 1 WHERE id = @u AND start_bonus_paid = 0", ("@u", userId)) == 0)
                throw new ApiException(ErrorCodes.AlreadyReceived);
            Wallet.TryChange(s, now, userId, LedgerReasons.StartBonus,
                dollars: services.Content.Setting("START_BONUS_DOLLARS"), gold: services.Content.Setting("START_BONUS_GOLD"));
            return new ResultClass { Pocket = Wallet.Load(s, services.Content, userId) };
        }).ConfigureAwait(false);
    }

    private static int CreateUser(IStoreSession s, GameServices services, long now, string name, string? email, string? emailKey) =>
        (int)s.Insert("""
            INSERT INTO users (name, name_key, name_skeleton, email, email_key, car_id, next_daily_reward, created_at)
            VALUES (@n, @k, @sk, @e, @ek, @car, @daily, @now)
            """,
            ("@n", name), ("@k", PlayerNames.Key(name)), ("@sk", PlayerNames.Skeleton(name)), ("@e", email), ("@ek", emailKey),
            ("@car", services.Content.StartCar.Id), ("@daily", now + services.Content.Setting("DAILY_PRIZE_INTERVAL_SECONDS")), ("@now", now));

    private static string ReplaceToken(IStoreSession s, int userId)
    {
        var (token, hash) = Tokens.Issue();
        s.Execute("UPDATE users SET token_hash = @h WHERE id = @u", ("@h", hash), ("@u", userId));
        WinnerCheck.ReportUnpackedWinsAgain(s, userId);
        return token;
    }

    internal static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    private static bool IsEmail(string email)
    {
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1 && !email.Any(char.IsWhiteSpace);
    }
}
