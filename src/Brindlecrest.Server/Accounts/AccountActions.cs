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
    private static readonly TimeSpan LoginWindow = TimeSpan.FromMinutes(15);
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
                id = CreateUser(s, services, now, "guest-" + deviceId, null, null);
                s.Execute("UPDATE users SET guest_device_id = @d, name = @n, name_key = @k WHERE id = @u",
                    ("@d", deviceId), ("@n", "Guest" + id), ("@k", "guest" + id), ("@u", id));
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
        var accountKey = "login-account:" + email;
        var addressKey = "login-address:" + c.RemoteAddress;
        services.Attempts.ThrowIfExceeded(accountKey, services.Options.LoginFailuresPerAccount, LoginWindow);
        services.Attempts.ThrowIfExceeded(addressKey, services.Options.LoginFailuresPerAddress, LoginWindow);

        var account = services.Store.Read(s => s.Single(
            "SELECT id, password_hash, password_salt, password_iterations FROM users WHERE email_key = @e",
            r => new { Id = r.GetInt32(0), Hash = r.IsDBNull(1) ? null : (byte[])r[1], Salt = r.IsDBNull(2) ? null : (byte[])r[2], Iterations = r.GetInt32(3) },
            ("@e", email)));
        var valid = account is { Hash: not null, Salt: not null } && PasswordHasher.IsDigest(digest)
            && PasswordHasher.Verify(digest, account.Hash, account.Salt, account.Iterations);
        if (!valid)
        {
            services.Attempts.Record(accountKey, LoginWindow);
            services.Attempts.Record(addressKey, LoginWindow);
            throw new ApiException(ErrorCodes.WrongCredentials);
        }
        return await services.Store.WriteAsync(s =>
        {
            var token = ReplaceToken(s, account!.Id);
            s.Execute("UPDATE users SET device_id = @d, device_information = @i, push_id = @p WHERE id = @u",
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", account.Id));
            PushActions.LinkPlayer(s, account.Id, pushId, deviceId);
            return (ResultClass)LoginReply.Build(s, services, account.Id, token);
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> Register(ApiContext c)
    {
        var emailText = c.Query.Text("email", MaxEmail, allowEmpty: false).Trim();
        var digest = c.Query.Text("password", 64);
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var name = PlayerNames.Valid(c.Query.Text("name", PlayerNames.MaxParameter, allowEmpty: false), ErrorCodes.CantRegisterUser);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var marketing = c.Query.Has("marketing_agreement") && c.Query.Flag("marketing_agreement");
        var deviceId = c.Query.OptionalText("device_id", MaxDevice);
        if (!IsEmail(emailText))
            throw new ApiException(ErrorCodes.Malformed("email"));
        if (!PasswordHasher.IsDigest(digest))
            throw new ApiException(ErrorCodes.Malformed("password"));
        var services = c.Services;
        var addressKey = "register-address:" + c.RemoteAddress;
        services.Attempts.ThrowIfExceeded(addressKey, services.Options.RegistrationsPerAddressPerHour, HourWindow);
        services.Attempts.Record(addressKey, HourWindow);
        var email = NormaliseEmail(emailText);
        var password = PasswordHasher.Hash(digest);
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            if (s.Scalar("SELECT COUNT(*) FROM users WHERE email_key = @e", ("@e", email)) > 0)
                throw new ApiException(ErrorCodes.UserExist);
            if (NameTaken(s, name, 0))
                throw new ApiException(ErrorCodes.CantRegisterUser);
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
        var accountKey = "remind-account:" + email;
        var addressKey = "remind-address:" + c.RemoteAddress;
        services.Attempts.ThrowIfExceeded(accountKey, services.Options.RemindersPerAccountPerHour, HourWindow);
        services.Attempts.ThrowIfExceeded(addressKey, services.Options.RemindersPerAddressPerHour, HourWindow);
        services.Attempts.Record(addressKey, HourWindow);
        var account = services.Store.Read(s => s.Single("SELECT id, email FROM users WHERE email_key = @e",
            r => new { Id = r.GetInt32(0), Email = r.GetString(1) }, ("@e", email)));
        if (account is null || email.Length == 0)
            throw new ApiException(ErrorCodes.UserNotExist);
        services.Attempts.Record(accountKey, HourWindow);

        var password = RandomNumberGenerator.GetString("abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789", 10);
        var hashed = PasswordHasher.Hash(PasswordHasher.ClientDigest(password));
        await Mailer.SendAsync(services.Options, services.Logger, account.Email, "Your new Brindlecrest password",
            $"Hello,\r\n\r\nyour new password is: {password}\r\n\r\nLog in with it; your old password no longer works.\r\n").ConfigureAwait(false);
        await services.Store.WriteAsync(s => s.Execute(
            "UPDATE users SET password_hash = @h, password_salt = @s, password_iterations = @it WHERE id = @u",
            ("@h", hashed.Hash), ("@s", hashed.Salt), ("@it", hashed.Iterations), ("@u", account.Id))).ConfigureAwait(false);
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
        var name = PlayerNames.Valid(c.Query.Text("name", PlayerNames.MaxParameter, allowEmpty: false), ErrorCodes.AlreadyTaken);
        var services = c.Services;
        var price = services.Content.Setting("CHANGE_NAME_GOLDS");
        var userId = c.Player.Id;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(s =>
        {
            if (NameTaken(s, name, userId))
                throw new ApiException(ErrorCodes.AlreadyTaken);
            if (!Wallet.TryChange(s, now, userId, LedgerReasons.ChangeName, gold: -price))
                throw new ApiException(ErrorCodes.NoGolds);
            s.Execute("UPDATE users SET name = @n, name_key = @k WHERE id = @u", ("@n", name), ("@k", PlayerNames.Key(name)), ("@u", userId));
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
            INSERT INTO users (name, name_key, email, email_key, car_id, next_daily_reward, created_at)
            VALUES (@n, @k, @e, @ek, @car, @daily, @now)
            """,
            ("@n", name), ("@k", PlayerNames.Key(name)), ("@e", email), ("@ek", emailKey),
            ("@car", services.Content.StartCar.Id), ("@daily", now + 86_400), ("@now", now));

    private static string ReplaceToken(IStoreSession s, int userId)
    {
        var (token, hash) = Tokens.Issue();
        s.Execute("UPDATE users SET token_hash = @h WHERE id = @u", ("@h", hash), ("@u", userId));
        WinnerCheck.ReportUnpackedWinsAgain(s, userId);
        return token;
    }

    private static bool NameTaken(IStoreSession s, string name, int exceptUser) =>
        s.Scalar("SELECT COUNT(*) FROM users WHERE name_key = @k AND id <> @u", ("@k", PlayerNames.Key(name)), ("@u", exceptUser)) > 0;

    private static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    private static bool IsEmail(string email)
    {
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1 && !email.Any(char.IsWhiteSpace);
    }
}
