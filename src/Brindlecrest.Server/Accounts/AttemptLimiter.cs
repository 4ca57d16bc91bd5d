using System.Net;
using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage;

namespace Brindlecrest.Server.Accounts;

/// <summary>What an attempt limit counts: attempts on one account, from one address, or on one account from one address.</summary>
public enum AttemptScope
{
    Account,
    Address,
    AccountAndAddress,
}

/// <summary>At most <paramref name="Max"/> attempts in a sliding <paramref name="Window"/>.</summary>
public readonly record struct AttemptLimit(AttemptScope Scope, int Max, TimeSpan Window);

/// <summary>
/// Counts attempts (wrong passwords, registrations, new guests, reminders, push registrations) in the database,
/// so that every server instance on it sees the same counts and a restart forgets none. An attempt past a limit is
/// refused with TOO_MANY_ATTEMPTS and not counted. Counting and checking happen in one write transaction, so racing
/// requests cannot all slip under a limit. Rows older than <see cref="LongestWindow"/> are pruned.
/// </summary>
public sealed class AttemptLimiter(IGameStore store, GameClock clock)
{
    public const string Login = "login";
    public const string Register = "register";
    public const string Guest = "guest";
    public const string Remind = "remind";
    public const string Push = "push";

    /// <summary>The longest window any limit uses; older attempts count for nothing.</summary>
    public static readonly TimeSpan LongestWindow = TimeSpan.FromHours(1);

    /// <summary>In its own transaction: refuses when a limit is reached, otherwise counts one attempt and gives its id.</summary>
    public Task<long> TakeAsync(string kind, string account, string address, params AttemptLimit[] limits) =>
        store.WriteAsync(s => TakeAsync(s, kind, account, address, limits));

    /// <summary>As <see cref="TakeAsync(string, string, string, AttemptLimit[])"/>, inside the caller's write transaction.</summary>
    public async Task<long> TakeAsync(IStoreSession s, string kind, string account, string address, params AttemptLimit[] limits)
    {
        await LockAsync(s, kind, account, address);
        var now = clock.NowSeconds;
        foreach (var limit in limits)
        {
            if (await CountAsync(s, kind, limit.Scope, account, address, now - (long)limit.Window.TotalSeconds) >= limit.Max)
                throw new ApiException(ErrorCodes.TooManyAttempts);
        }
        return await s.InsertAsync("INSERT INTO attempts (kind, account, address, at) VALUES (@k, @acc, @adr, @at)",
            ("@k", kind), ("@acc", account), ("@adr", address), ("@at", now));
    }

    /// <summary>
    /// Holds the attempts of a kind on this account and from this address until the transaction ends, so racing
    /// attempts are counted one after another and cannot all slip under a limit. Always in the same order (the
    /// account's, then the address's), so two holders never wait on each other.
    /// </summary>
    public static async Task LockAsync(IStoreSession s, string kind, string account, string address)
    {
        if (account.Length > 0)
            await s.LockKeyAsync($"attempts:{kind}:account:{account}");
        await s.LockKeyAsync($"attempts:{kind}:address:{address}");
    }

    /// <summary>Attempts of a kind after <paramref name="since"/> (unix seconds) in the given scope.</summary>
    public static Task<long> CountAsync(IStoreSession s, string kind, AttemptScope scope, string account, string address, long since) => scope switch
    {
        AttemptScope.Account => s.ScalarAsync("SELECT COUNT(*) FROM attempts WHERE kind = @k AND account = @acc AND at > @t",
            ("@k", kind), ("@acc", account), ("@t", since)),
        AttemptScope.Address => s.ScalarAsync("SELECT COUNT(*) FROM attempts WHERE kind = @k AND address = @adr AND at > @t",
            ("@k", kind), ("@adr", address), ("@t", since)),
        _ => s.ScalarAsync("SELECT COUNT(*) FROM attempts WHERE kind = @k AND account = @acc AND address = @adr AND at > @t",
            ("@k", kind), ("@acc", account), ("@adr", address), ("@t", since)),
    };

    /// <summary>Deletes the attempts that no window reaches any more.</summary>
    public Task<int> PruneAsync() =>
        store.WriteAsync(s => s.ExecuteAsync("DELETE FROM attempts WHERE at <= @t", ("@t", clock.NowSeconds - (long)LongestWindow.TotalSeconds)));

    /// <summary>
    /// The address an attempt is counted against. An IPv6 client can pick any address in its /64 network, so the
    /// network is what counts; an IPv4 address mapped into IPv6 counts as itself.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null)
            return "";
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4().ToString();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
