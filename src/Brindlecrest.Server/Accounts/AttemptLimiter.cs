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
        store.WriteAsync(s => Take(s, kind, account, address, limits));

    /// <summary>As <see cref="TakeAsync"/>, inside the caller's write transaction.</summary>
    public long Take(IStoreSession s, string kind, string account, string address, params AttemptLimit[] limits)
    {
        var now = clock.NowSeconds;
        foreach (var limit in limits)
        {
            if (Count(s, kind, limit.Scope, account, address, now - (long)limit.Window.TotalSeconds) >= limit.Max)
                throw new ApiException(ErrorCodes.TooManyAttempts);
        }
        return s.Insert("INSERT INTO attempts (kind, account, address, at) VALUES (@k, @acc, @adr, @at)",
            ("@k", kind), ("@acc", account), ("@adr", address), ("@at", now));
    }

    /// <summary>Attempts of a kind after <paramref name="since"/> (unix seconds) in the given scope.</summary>
    public static long Count(IStoreSession s, string kind, AttemptScope scope, string account, string address, long since) => scope switch
    {
        AttemptScope.Account => s.Scalar("SELECT COUNT(*) FROM attempts WHERE kind = @k AND account = @acc AND at > @t",
            ("@k", kind), ("@acc", account), ("@t", since)),
        AttemptScope.Address => s.Scalar("SELECT COUNT(*) FROM attempts WHERE kind = @k AND address = @adr AND at > @t",
            ("@k", kind), ("@adr", address), ("@t", since)),
        _ => s.Scalar("SELECT COUNT(*) FROM attempts WHERE kind = @k AND account = @acc AND address = @adr AND at > @t",
            ("@k", kind), ("@acc", account), ("@adr", address), ("@t", since)),
    };

    /// <summary>Deletes the attempts that no window reaches any more.</summary>
    public Task<int> PruneAsync() =>
        store.WriteAsync(s => s.Execute("DELETE FROM attempts WHERE at <= @t", ("@t", clock.NowSeconds - (long)LongestWindow.TotalSeconds)));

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
