/*
 * Handles the account requests; All pairs each action name with its handler. A handler that takes
 * parameters reads them before it opens a write transaction, and refuses by throwing an
 * ApiException. The work inside Store.WriteAsync can run again when a unique key clashes, so
 * values that must stay the same, such as the time and the password hash, are made outside it.
 * Guest, Login and Register end alike: they issue a new token, save the device details, link the
 * push id and build the login reply in the same transaction.
 */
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
    /// <summary>
    /// Upper bounds passed to the query reader with each text parameter, so an overlong value is
    /// dealt with before it gets to the database.
    /// </summary>
    private const int MaxEmail = 254;
    private const int MaxDevice = 128;
    private const int MaxDeviceInformation = 1024;
    private const int MaxPushId = 256;
    /// <summary>
    /// Must not exceed AttemptLimiter.LongestWindow, also one hour: older attempts are pruned, so a
    /// longer window would count too few.
    /// </summary>
    private static readonly TimeSpan HourWindow = TimeSpan.FromHours(1);

    /// <summary>
    /// An action is offered only if it is in this list; a new handler needs its entry here.
    /// </summary>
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

    /// <summary>
    /// Logs in by device alone: finds the account whose guest_device_id matches, or creates one.
    /// Repeating the request from the same device leads to the same account, with a fresh token.
    /// </summary>
    private static async Task<ResultClass> Guest(ApiContext c)
    {
        // Trimmed because the id is the lookup key: stray spaces would otherwise give one device a
        // second account.
        var deviceId = c.Query.Text("device_id", MaxDevice, allowEmpty: false).Trim();
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var services = c.Services;
        // Read once outside the transaction, so a rerun creates the account with the same time.
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(async s =>
        {
            // Zero stands for "no such guest", which relies on no account having the id 0.
            var id = (int)await s.ScalarAsync("SELECT id FROM users WHERE guest_device_id = @d", ("@d", deviceId));
            if (id == 0)
            {
                // Each guest can take the start bonus: new ones are limited per address, as registrations are.
                await services.Attempts.TakeAsync(s, AttemptLimiter.Guest, "", c.RemoteAddress,
                    new AttemptLimit(AttemptScope.Address, services.Options.GuestsPerAddressPerHour, HourWindow));
                // A placeholder longer than any name, so it can clash with none, until the id names the guest. Two
                // first logins of one device at once: the device's key lets one through, the other runs again and finds it.
                id = await CreateUserAsync(s, services, now, "guest-" + Guid.NewGuid().ToString("N"), null, null);
                // guest_device_id ties the account to the device and is set only here. The
                // device_id column below is different: each login overwrites it with the device
                // last used.
                await s.ExecuteAsync("UPDATE users SET guest_device_id = @d WHERE id = @u", ("@d", deviceId), ("@u", id));
                // The final name needs the id, so it can only be set after the insert: id 42
                // becomes "Guest42".
                await PlayerNames.SetAsync(s, id, "Guest" + id);
            }
            else
            {
                // Holds the existing row until the transaction ends, so two logins of one guest
                // replace the token one after the other.
                await s.LockRowsAsync("users", id);
            }
            var token = await ReplaceTokenAsync(s, id);
            await s.ExecuteAsync("UPDATE users SET device_id = @d, device_information = @i, push_id = @p WHERE id = @u",
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", id));
            await PushActions.LinkPlayerAsync(s, id, pushId, deviceId);
            return (ResultClass)await LoginReply.BuildAsync(s, services, id, token);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks the credentials in a read first and opens the write transaction only on a match, so a
    /// wrong password changes no user row.
    /// </summary>
    private static async Task<ResultClass> Login(ApiContext c)
    {
        var email = NormaliseEmail(c.Query.Text("email", MaxEmail));
        var digest = c.Query.Text("password", 64);
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        var deviceId = c.Query.OptionalText("device_id", MaxDevice);
        var services = c.Services;
        // Comes before the credential check, so guesses pass through the throttle whether or not
        // they turn out right.
        await LoginThrottle.TakeAsync(services, email, c.RemoteAddress).ConfigureAwait(false);

        var account = await services.Store.ReadAsync(s => Credentials.LoadAsync(s, email)).ConfigureAwait(false);
        var match = Credentials.Check(account, digest);
        // One code for every failed match, so the reply does not tell an unknown e-mail address
        // from a wrong password. Past this point the account is taken to be loaded, hence the "!"
        // below.
        if (match == CredentialMatch.None)
            throw new ApiException(ErrorCodes.WrongCredentials);
        return await services.Store.WriteAsync(async s =>
        {
            await s.LockRowsAsync("users", account!.UserId);
            await LoginThrottle.SucceededAsync(s, email, c.RemoteAddress);
            // A login with the mailed password makes it the main one; until then both work, as the
            // reminder mail promises.
            if (match == CredentialMatch.Reminder)
                await account.PromoteReminderAsync(s);
            var token = await ReplaceTokenAsync(s, account.UserId);
            await s.ExecuteAsync("UPDATE users SET device_id = @d, device_information = @i, push_id = @p WHERE id = @u",
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", account.UserId));
            await PushActions.LinkPlayerAsync(s, account.UserId, pushId, deviceId);
            return (ResultClass)await LoginReply.BuildAsync(s, services, account.UserId, token);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Creates an account with an e-mail address and password and logs it in at once. The form of
    /// the input is checked first, then the hourly limit, then whether the address and name are
    /// free.
    /// </summary>
    private static async Task<ResultClass> Register(ApiContext c)
    {
        var emailText = c.Query.Text("email", MaxEmail, allowEmpty: false).Trim();
        var digest = c.Query.Text("password", 64);
        var deviceInformation = c.Query.OptionalText("device_information", MaxDeviceInformation);
        var name = PlayerNames.Normalise(c.Query.Text("name", 64, allowEmpty: false), ErrorCodes.CantRegisterUser);
        var pushId = c.Query.OptionalText("push_id", MaxPushId);
        // Has is asked first, so leaving the parameter out means no agreement.
        var marketing = c.Query.Has("marketing_agreement") && c.Query.Flag("marketing_agreement");
        var deviceId = c.Query.OptionalText("device_id", MaxDevice);
        if (!IsEmail(emailText))
            throw new ApiException(ErrorCodes.Malformed("email"));
        if (!PasswordHasher.IsDigest(digest))
            throw new ApiException(ErrorCodes.Malformed("password"));
        var services = c.Services;
        // Counted in its own transaction, before the uniqueness checks: an attempt refused for a
        // taken name or address still uses up one of the hour's registrations, while a malformed
        // one does not get this far.
        await services.Attempts.TakeAsync(AttemptLimiter.Register, "", c.RemoteAddress,
            new AttemptLimit(AttemptScope.Address, services.Options.RegistrationsPerAddressPerHour, HourWindow)).ConfigureAwait(false);
        var email = NormaliseEmail(emailText);
        // Hashed before the transaction opens, so the work neither prolongs it nor is repeated on
        // a rerun.
        var password = PasswordHasher.Hash(digest);
        var now = services.Clock.NowSeconds;
        // Two registrations of one e-mail or one name at once: the unique keys let one through, and the other runs
        // again and is refused here.
        return await services.Store.WriteAsync(async s =>
        {
            if (await s.ScalarAsync("SELECT COUNT(*) FROM users WHERE email_key = @e", ("@e", email)) > 0)
                throw new ApiException(ErrorCodes.UserExist);
            // Passes 0 where ChangeName passes the player's id, since no account exists yet.
            await PlayerNames.EnsureFreeAsync(s, name, 0, ErrorCodes.CantRegisterUser);
            // Keeps the address twice: as typed for sending mail, and normalised as the unique
            // key.
            var id = await CreateUserAsync(s, services, now, name, emailText, email);
            await s.ExecuteAsync("""
                UPDATE users SET password_hash = @h, password_salt = @s, password_iterations = @it, marketing_agreement = @m,
                    device_id = @d, device_information = @i, push_id = @p
                WHERE id = @u
                """,
                ("@h", password.Hash), ("@s", password.Salt), ("@it", password.Iterations), ("@m", marketing ? 1 : 0),
                ("@d", deviceId), ("@i", deviceInformation), ("@p", pushId), ("@u", id));
            await PushActions.LinkPlayerAsync(s, id, pushId, deviceId);
            var token = await ReplaceTokenAsync(s, id);
            return (ResultClass)await LoginReply.BuildAsync(s, services, id, token);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Stores a second password for the account and mails it. The plain text is only in the mail;
    /// the database gets its hash.
    /// </summary>
    private static async Task<ResultClass> RemindPassword(ApiContext c)
    {
        var mail = c.Query.Text("mail", MaxEmail);
        var email = NormaliseEmail(mail);
        var services = c.Services;
        // One attempt is checked against both limits, by address and by e-mail account. It is
        // taken before the lookup, so requests for unknown accounts count too.
        await services.Attempts.TakeAsync(AttemptLimiter.Remind, email, c.RemoteAddress,
            new AttemptLimit(AttemptScope.Address, services.Options.RemindersPerAddressPerHour, HourWindow),
            new AttemptLimit(AttemptScope.Account, services.Options.RemindersPerAccountPerHour, HourWindow)).ConfigureAwait(false);
        var account = await services.Store.ReadAsync(s => s.SingleAsync("SELECT id, email FROM users WHERE email_key = @e",
            r => new { Id = r.GetInt32(0), Email = r.GetString(1) }, ("@e", email))).ConfigureAwait(false);
        // The empty key is refused as well, so a blank address cannot select an account.
        if (account is null || email.Length == 0)
            throw new ApiException(ErrorCodes.UserNotExist);

        // A second credential: the password keeps working, so a stranger who asks for a reminder locks nobody out.
        var password = RandomNumberGenerator.GetString("abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789", 10);
        // Login receives a digest rather than the password itself, so the new password goes
        // through the client's digest before it is hashed; otherwise the login could not match it.
        var reminder = PasswordHasher.Hash(PasswordHasher.ClientDigest(password));
        // Stored before the mail goes out, so the password already works when it arrives. If
        // sending fails, the old one still does.
        await services.Store.WriteAsync(s => Credentials.SetReminderAsync(s, account.Id, reminder)).ConfigureAwait(false);
        await Mailer.SendAsync(services.Options, services.Logger, account.Email, "Your new Brindlecrest password",
            $"Hello,\r\n\r\nyour new password is: {password}\r\n\r\nYour old password keeps working until you first log in with the new one; " +
            "from then on only the new one works.\r\n").ConfigureAwait(false);
        return new ResultClass();
    }

    private static Task<ResultClass> GameTips(ApiContext c)
    {
        var tips = c.Services.Content.Tips;
        // Without tips the result goes out with Tips unset; Next(0) would give 0 and the indexing
        // below would fail.
        if (tips.Count == 0)
            return Task.FromResult<ResultClass>(new GameTipsResult());
        // Next gives 0 to Count - 1, while the id sent starts at 1: with three tips, index 2 is
        // sent as id 3.
        var index = Random.Shared.Next(tips.Count);
        return Task.FromResult<ResultClass>(new GameTipsResult { Tips = new GameTip { Id = index + 1, Desc = tips[index] } });
    }

    /// <summary>
    /// The left join keeps players who have no counters row yet; COALESCE turns their missing
    /// counts into 0, and they are then refused with NO_STATS.
    /// </summary>
    private static async Task<ResultClass> Statistics(ApiContext c)
    {
        var userId = c.Player.Id;
        // Running totals, kept as the games are played and the money moves: no walk through the player's history.
        var stats = await c.Services.Store.ReadAsync(s => s.SingleAsync("""
            SELECT COALESCE(c.auctions_played, 0), COALESCE(c.auctions_won, 0), u.income, u.spent
            FROM users u LEFT JOIN user_counters c ON c.user_id = u.id WHERE u.id = @u
            """, r => new UserStats
            {
                AuctionPlayed = (int)r.GetInt64(0),
                AuctionWon = (int)r.GetInt64(1),
                TotalIncome = (int)r.GetInt64(2),
                DollarsSpent = (int)r.GetInt64(3),
            }, ("@u", userId))).ConfigureAwait(false) ?? throw new ApiException(ErrorCodes.CantVerify);
        if (stats.AuctionPlayed == 0)
            throw new ApiException(ErrorCodes.NoStats);
        // Derived rather than stored: 12 played and 5 won gives 5 won and 7 lost.
        stats.AuctionLost = stats.AuctionPlayed - stats.AuctionWon;
        return new UserStatsResult { Stats = stats };
    }

    /// <summary>
    /// Checks the name, takes the gold and sets the name in one transaction, so a player is not
    /// charged for a name that was refused.
    /// </summary>
    private static async Task<ResultClass> ChangeName(ApiContext c)
    {
        var name = PlayerNames.Normalise(c.Query.Text("name", 64, allowEmpty: false), ErrorCodes.AlreadyTaken);
        var services = c.Services;
        var price = services.Content.Setting("CHANGE_NAME_GOLDS");
        var userId = c.Player.Id;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(async s =>
        {
            await PlayerNames.EnsureFreeAsync(s, name, userId, ErrorCodes.AlreadyTaken);
            // The price is passed as a negative change; false means the gold does not cover it,
            // and the throw comes before the name is touched.
            if (!await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.ChangeName, gold: -price))
                throw new ApiException(ErrorCodes.NoGolds);
            await PlayerNames.SetAsync(s, userId, name);
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, services.Content, userId) };
        }).ConfigureAwait(false);
    }

    private static async Task<ResultClass> ReceiveStartBonus(ApiContext c)
    {
        var services = c.Services;
        var userId = c.Player.Id;
        var now = services.Clock.NowSeconds;
        return await services.Store.WriteAsync(async s =>
        {
            // The flag flips in the same transaction that pays, so two racing requests cannot both pay.
            if (await s.ExecuteAsync("UPDATE users SET start_bonus_paid = 1 WHERE id = @u AND start_bonus_paid = 0", ("@u", userId)) == 0)
                throw new ApiException(ErrorCodes.AlreadyReceived);
            await Wallet.TryChangeAsync(s, now, userId, LedgerReasons.StartBonus,
                dollars: services.Content.Setting("START_BONUS_DOLLARS"), gold: services.Content.Setting("START_BONUS_GOLD"));
            // Loaded after the payment in the same session, so the reply shows the balance with
            // the bonus in it.
            return new ResultClass { Pocket = await Wallet.LoadAsync(s, services.Content, userId) };
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Inserts the columns that guests and registered players share and returns the new id; the
    /// caller then fills in the guest device or the password. Guests pass null for both e-mail
    /// values. The first daily reward falls due one full interval after creation: created at 1000
    /// with an interval of 600, it is due at 1600.
    /// </summary>
    private static async Task<int> CreateUserAsync(IStoreSession s, GameServices services, long now, string name, string? email, string? emailKey) =>
        (int)await s.InsertAsync("""
            INSERT INTO users (name, name_key, name_skeleton, email, email_key, car_id, next_daily_reward, created_at)
            VALUES (@n, @k, @sk, @e, @ek, @car, @daily, @now)
            """,
            ("@n", name), ("@k", PlayerNames.Key(name)), ("@sk", PlayerNames.Skeleton(name)), ("@e", email), ("@ek", emailKey),
            ("@car", services.Content.StartCar.Id), ("@daily", now + services.Content.Setting("DAILY_PRIZE_INTERVAL_SECONDS")), ("@now", now));

    /// <summary>
    /// Stores only the hash and returns the token itself, which cannot be read back later. An
    /// account has one token_hash, so each login ends the token issued before it. Every way in goes
    /// through here, so unpacked wins are reported again whenever a token is issued.
    /// </summary>
    private static async Task<string> ReplaceTokenAsync(IStoreSession s, int userId)
    {
        var (token, hash) = Tokens.Issue();
        await s.ExecuteAsync("UPDATE users SET token_hash = @h WHERE id = @u", ("@h", hash), ("@u", userId));
        await WinnerCheck.ReportUnpackedWinsAgainAsync(s, userId);
        return token;
    }

    internal static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    private static bool IsEmail(string email)
    {
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1 && !email.Any(char.IsWhiteSpace);
    }
}
