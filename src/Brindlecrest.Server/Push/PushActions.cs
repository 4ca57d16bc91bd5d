using System.Security.Cryptography;
using System.Text;
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Push;

/// <summary>"register_user" on /push: remembers which push id reaches which device of which game, and later which player.</summary>
public static class PushActions
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);

    public static IEnumerable<GameAction> All() => [new(Actions.RegisterUser, RegisterUser)];

    private static async Task<ResultClass> RegisterUser(ApiContext c)
    {
        var appName = c.Query.Text("app_name", 64);
        var secret = c.Query.Text("secret_key", 64);
        var email = c.Query.OptionalText("email", 254);
        var deviceId = c.Query.Text("device_unique_id", 128, allowEmpty: false);
        var pushId = c.Query.OptionalText("push_unique_id", 256);
        var deviceInfo = c.Query.OptionalText("device_info", 1024);
        var testUser = c.Query.Has("is_test_user") && c.Query.Flag("is_test_user");
        if (!KeyMatches(c.Services.Options, appName, secret))
            throw new ApiException(ErrorCodes.WrongSecret);
        var services = c.Services;
        var now = services.Clock.NowSeconds;
        await services.Store.WriteAsync(async s =>
        {
            await services.Attempts.TakeAsync(s, AttemptLimiter.Push, "", c.RemoteAddress,
                new AttemptLimit(AttemptScope.Address, services.Options.PushRegistrationsPerAddressPerHour, Window));
            // A login that arrived before the registration has already named the player: by this push id, or, for a
            // registration sent before the push id was known, by the device the player logged in from with one.
            long userId = 0;
            if (pushId.Length > 0)
                userId = await s.ScalarAsync("SELECT COALESCE(MAX(id), 0) FROM users WHERE push_id = @p", ("@p", pushId));
            else if (await s.SingleAsync("SELECT id, push_id FROM users WHERE device_id = @d AND push_id <> '' ORDER BY id DESC LIMIT 1",
                         r => new { Id = r.GetInt64(0), PushId = r.GetString(1) }, ("@d", deviceId)) is { } player)
                (userId, pushId) = (player.Id, player.PushId);
            return await s.ExecuteAsync("""
                INSERT INTO push_devices (device_unique_id, push_unique_id, app_name, device_info, email, is_test_user, user_id, updated_at)
                VALUES (@d, @p, @a, @i, @e, @t, @u, @now)
                ON CONFLICT (device_unique_id) DO UPDATE SET push_unique_id = excluded.push_unique_id, app_name = excluded.app_name,
                    device_info = excluded.device_info, email = excluded.email, is_test_user = excluded.is_test_user,
                    user_id = COALESCE(excluded.user_id, push_devices.user_id), updated_at = excluded.updated_at
                """, ("@d", deviceId), ("@p", pushId), ("@a", appName), ("@i", deviceInfo), ("@e", email), ("@t", testUser ? 1 : 0),
                ("@u", userId == 0 ? null : (int)userId), ("@now", now));
        }).ConfigureAwait(false);
        return new UserResult();
    }

    /// <summary>
    /// After a login, guest login or registration that carried a push id: the registrations with that id, and the
    /// device's own registration made before its push id was known, now belong to the player.
    /// </summary>
    public static async Task LinkPlayerAsync(IStoreSession s, int userId, string pushId, string deviceId)
    {
        if (pushId.Length == 0)
            return;
        await s.ExecuteAsync("""
            UPDATE push_devices SET user_id = @u,
                push_unique_id = CASE WHEN push_unique_id = '' THEN @p ELSE push_unique_id END
            WHERE push_unique_id = @p OR (device_unique_id = @d AND push_unique_id = '')
            """, ("@u", userId), ("@p", pushId), ("@d", deviceId));
    }

    // Without a configured key no registration is accepted: an empty key must not match an empty guess.
    private static bool KeyMatches(GameServerOptions options, string appName, string secret) =>
        options.PushSecretKey is { Length: > 0 } key && appName == options.PushAppName
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(key));
}
