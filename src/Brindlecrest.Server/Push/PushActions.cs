using System.Security.Cryptography;
using System.Text;
using Brindlecrest.Server.Accounts;
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Push;

/// <summary>"register_user" on /push: remembers which push id reaches which device.</summary>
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
        var options = c.Services.Options;
        if (appName != options.PushAppName
            || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(options.PushSecretKey)))
            throw new ApiException(ErrorCodes.WrongSecret);
        var services = c.Services;
        var now = services.Clock.NowSeconds;
        await services.Store.WriteAsync(s =>
        {
            services.Attempts.Take(s, AttemptLimiter.Push, "", c.RemoteAddress,
                new AttemptLimit(AttemptScope.Address, options.PushRegistrationsPerAddressPerHour, Window));
            return s.Execute("""
                INSERT INTO push_devices (device_unique_id, push_unique_id, device_info, email, is_test_user, updated_at)
                VALUES (@d, @p, @i, @e, @t, @now)
                ON CONFLICT (device_unique_id) DO UPDATE SET push_unique_id = excluded.push_unique_id, device_info = excluded.device_info,
                    email = excluded.email, is_test_user = excluded.is_test_user, updated_at = excluded.updated_at
                """, ("@d", deviceId), ("@p", pushId), ("@i", deviceInfo), ("@e", email), ("@t", testUser ? 1 : 0), ("@now", now));
        }).ConfigureAwait(false);
        return new UserResult();
    }
}
