using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// Limits on guessing passwords. Wrong passwords lock the pair of account and address that sent them, and an
/// address that tries many accounts; nothing locks an account for every address, so a stranger cannot lock its
/// owner out. Failures on one account from all addresses together slow it down instead: once they reach twice the
/// pair's limit (so one address alone never slows the owner), each further try waits after the latest failure twice
/// as long as the one before, up to a minute.
/// An attempt is counted before its password is checked, so racing requests cannot all slip under a limit;
/// a right password takes back the failures of its pair.
/// </summary>
public static class LoginThrottle
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);
    private const int LongestBackOffSeconds = 60;

    /// <summary>Refuses with TOO_MANY_ATTEMPTS, or counts the attempt as a failure until <see cref="Succeeded"/>.</summary>
    public static Task TakeAsync(GameServices services, string email, string address) => services.Store.WriteAsync(async s =>
    {
        var options = services.Options;
        await AttemptLimiter.LockAsync(s, AttemptLimiter.Login, email, address);
        var now = services.Clock.NowSeconds;
        var since = now - (long)Window.TotalSeconds;
        var failures = await AttemptLimiter.CountAsync(s, AttemptLimiter.Login, AttemptScope.Account, email, address, since);
        var backOffFrom = 2 * options.LoginFailuresPerAccountAndAddress;
        if (failures >= backOffFrom)
        {
            var latest = await s.ScalarAsync("SELECT MAX(at) FROM attempts WHERE kind = @k AND account = @acc", ("@k", AttemptLimiter.Login), ("@acc", email));
            if (now < latest + BackOffSeconds(failures - backOffFrom))
                throw new ApiException(ErrorCodes.TooManyAttempts);
        }
        return await services.Attempts.TakeAsync(s, AttemptLimiter.Login, email, address,
            new AttemptLimit(AttemptScope.AccountAndAddress, options.LoginFailuresPerAccountAndAddress, Window),
            new AttemptLimit(AttemptScope.Address, options.LoginFailuresPerAddress, Window));
    });

    /// <summary>The owner got in: what this address failed on this account no longer counts.</summary>
    public static Task<int> SucceededAsync(IStoreSession s, string email, string address) =>
        s.ExecuteAsync("DELETE FROM attempts WHERE kind = @k AND account = @acc AND address = @adr",
            ("@k", AttemptLimiter.Login), ("@acc", email), ("@adr", address));

    private static long BackOffSeconds(long failuresPast) => Math.Min(LongestBackOffSeconds, 1L << (int)Math.Min(failuresPast, 6));
}
