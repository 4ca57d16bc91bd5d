/*
 * Runs sign-in, registration, guest, push and password-reminder requests against two servers on
 * one database, to show that attempts are counted in the shared store and not in each process.
 * InitializeAsync starts the pair before a test, and requests then go to A and B in turn.
 * AcceptedUntilRefused measures a limit by counting replies up to the first TOO_MANY_ATTEMPTS.
 * Tests move time by advancing A.Time and rely on B seeing that advance too.
 */
using System.Text.Json;
using Brindlecrest.Server.Accounts;

namespace Brindlecrest.Server.Tests;

/// <summary>Attempt limits on two server instances that share one database, as several processes behind one address would.</summary>
public abstract class LimitTests(StoreFixture store) : IAsyncLifetime
{
    private const string Owner = "127.0.0.10";
    private const string Attacker = "127.0.0.20";
    private static readonly string Digest = PasswordHasher.ClientDigest("hunter22");
    private TestServer[] _servers = [];

    public async Task InitializeAsync() => _servers = await TestServer.StartInstancesAsync(store, 2);

    public async Task DisposeAsync()
    {
        foreach (var server in _servers)
            await server.DisposeAsync();
    }

    private TestServer A => _servers[0];
    private TestServer B => _servers[1];
    private TestServer Instance(int i) => _servers[i % 2];

    private static Task<JsonElement> Login(TestServer server, string address, string email, string digest) =>
        server.CallFrom(address, "login", ("email", email), ("password", digest), ("device_information", "d"), ("push_id", ""), ("device_id", "dev"));

    private static Task<JsonElement> Register(TestServer server, string address, string email, string name) =>
        server.CallFrom(address, "register", ("email", email), ("password", Digest), ("device_information", "d"), ("name", name),
            ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "dev"));

    /// <summary>Sends requests, alternating instances, until one is refused with TOO_MANY_ATTEMPTS; gives how many were not.</summary>
    private static async Task<int> AcceptedUntilRefused(Func<int, Task<JsonElement>> request, int atMost)
    {
        // The index of the refused request equals the number let through before it: a refusal at i
        // = 10 means 0 to 9 passed. Other replies, errors included, count as let through. Callers
        // pass an atMost above the limit they expect, so a run with no refusal fails their
        // assertion.
        for (var i = 0; i < atMost; i++)
        {
            if ((await request(i)).Message() == "TOO_MANY_ATTEMPTS")
                return i;
        }
        return atMost;
    }

    [StoreFact]
    public async Task Wrong_passwords_lock_the_address_that_sent_them_on_every_instance_and_after_a_restart_but_not_the_owner()
    {
        (await Register(A, Owner, "ann@example.com", "Ann")).AssertOk();
        // The ten tries split five and five. Counts kept per instance would let 20 through, and 40
        // leaves room to show that.
        var wrong = await AcceptedUntilRefused(i => Login(Instance(i), Attacker, "ann@example.com", PasswordHasher.ClientDigest("guess" + i)), 40);
        Assert.Equal(10, wrong);
        (await Login(B, Attacker, "ann@example.com", Digest)).AssertError("TOO_MANY_ATTEMPTS");
        await using (var restarted = await A.StartAnotherAsync())
            (await Login(restarted, Attacker, "ann@example.com", Digest)).AssertError("TOO_MANY_ATTEMPTS");

        // One address alone does not even slow the account down: the owner signs in from home at once.
        (await Login(B, Owner, "ann@example.com", Digest)).AssertOk();

        A.Time.Advance(TimeSpan.FromMinutes(15));
        (await Login(A, Attacker, "ann@example.com", Digest)).AssertOk();
    }

    [StoreFact]
    public async Task Failures_from_many_addresses_space_out_the_tries_on_an_account_twice_as_long_each_time()
    {
        (await Register(A, Owner, "ann@example.com", "Ann")).AssertOk();
        for (var i = 0; i < 20; i++)
            (await Login(Instance(i), $"127.0.1.{i / 5 + 1}", "ann@example.com", PasswordHasher.ClientDigest("guess" + i))).AssertError("WRONG_CREDENTIALS");
        // Each advance counts from the step before. After the 22nd failure the wait is 4 s: at 3 s
        // even the owner's right password is refused, at 4 s it passes. The try refused halfway
        // through the 2 s wait does not restart it.
        var steps = new (int AdvanceSeconds, string Address, string Digest, string? Expected)[]
        {
            (0, "127.0.1.5", PasswordHasher.ClientDigest("guess"), "TOO_MANY_ATTEMPTS"),
            (1, "127.0.1.5", PasswordHasher.ClientDigest("guess"), "WRONG_CREDENTIALS"),  // the 21st: the next waits 2 s
            (1, "127.0.1.6", PasswordHasher.ClientDigest("guess"), "TOO_MANY_ATTEMPTS"),
            (1, "127.0.1.6", PasswordHasher.ClientDigest("guess"), "WRONG_CREDENTIALS"),  // the 22nd: the next waits 4 s
            (3, Owner, Digest, "TOO_MANY_ATTEMPTS"),
            (1, Owner, Digest, null),
        };
        foreach (var (i, (advance, address, digest, expected)) in steps.Index())
        {
            A.Time.Advance(TimeSpan.FromSeconds(advance));
            var reply = await Login(Instance(i), address, "ann@example.com", digest);
            if (expected is null)
                reply.AssertOk();
            else
                reply.AssertError(expected);
        }
    }

    public static TheoryData<string, int> PerAddressLimits => new()
    {
        { "register", 30 },
        { "guest", 30 },
        { "push", 60 },
        { "remind_any", 10 },
        { "remind_one", 3 },
    };

    [StoreTheory]
    [MemberData(nameof(PerAddressLimits))]
    public async Task Limits_per_address_or_account_hold_across_instances_and_reset_after_an_hour(string kind, int limit)
    {
        (await Register(A, Owner, "ann@example.com", "Ann")).AssertOk();
        Task<JsonElement> Request(TestServer server, string address, int i) => kind switch
        {
            "register" => Register(server, address, $"player{i}@example.com", $"Player{i}"),
            "guest" => server.CallFrom(address, "guest", ("device_id", $"{address}-device-{i}"), ("device_information", "d"), ("push_id", "")),
            "push" => server.RawFrom(address, TestServer.Query("/push", "register_user",
                [("app_name", "brindlecrest"), ("secret_key", TestServer.PushKey), ("email", ""),
                 ("device_unique_id", $"{address}-device-{i}"), ("push_unique_id", "p"), ("device_info", "x"), ("is_test_user", "0")])),
            "remind_any" => server.CallFrom(address, "remind_password", ("mail", $"nobody{i}@example.com")),
            _ => server.CallFrom(address, "remind_password", ("mail", "ann@example.com")),
        };
        // Separate counts would accept 2 * limit requests, 60 for "register", and refuse the next,
        // so such an error shows up as a clear number.
        Assert.Equal(limit, await AcceptedUntilRefused(i => Request(Instance(i), Attacker, i), 2 * limit + 1));
        // The "remind_one" limit follows the account, so a second address would prove nothing
        // there. Index 1000 lies beyond the loop's, which keeps names and devices unused.
        if (kind != "remind_one")
            Assert.NotEqual("TOO_MANY_ATTEMPTS", (await Request(B, Owner, 1000)).Message());

        A.Time.Advance(TimeSpan.FromHours(1));
        Assert.NotEqual("TOO_MANY_ATTEMPTS", (await Request(B, Attacker, 1001)).Message());
    }

    [StoreFact]
    public async Task Made_up_emails_leave_no_more_rows_than_the_address_limit_and_those_expire()
    {
        var replies = new List<string?>();
        for (var i = 0; i < 80; i++)
            replies.Add((await Login(Instance(i), Attacker, $"made-up-{i}@example.com", Digest)).Message());
        // No email repeats, so the limit of ten seen with a single email stays out of play and the
        // address's wider limit of 50 decides.
        Assert.Equal(50, replies.Count(m => m == "WRONG_CREDENTIALS"));
        Assert.Equal(30, replies.Count(m => m == "TOO_MANY_ATTEMPTS"));
        Assert.Equal(50, await A.Scalar("SELECT COUNT(*) FROM attempts"));

        A.Time.Advance(AttemptLimiter.LongestWindow);
        // B prunes rows written through A as well, since the table is shared; by now they are as
        // old as the longest window.
        await B.Services.Attempts.PruneAsync();
        Assert.Equal(0, await A.Scalar("SELECT COUNT(*) FROM attempts"));
    }
}

public sealed class LimitTestsOnSqlite(SqliteStore store) : LimitTests(store), IClassFixture<SqliteStore>;

public sealed class LimitTestsOnPostgres(PostgresStore store) : LimitTests(store), IClassFixture<PostgresStore>;
