/*
 * Breaks something beneath a server while FaultLoad's players are using it: one of three instances
 * is killed, the database is stopped and started, or the disk fills up. Each test starts the play
 * without awaiting it, waits for enough confirmed changes, causes the fault, waits for enough
 * replies after it, then cancels and awaits the play. Only then does it judge the recorded replies
 * and hand the confirmed changes to FaultDatabase.AssertKeptAsync, which looks for them in the
 * ledger. The two fact attributes skip tests whose programs or mount rights the machine lacks.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit.Abstractions;

namespace Brindlecrest.Server.Tests;

/// <summary>Faults a running service meets, each under load from <see cref="FaultLoad"/>: what players see, and what the database keeps.</summary>
public sealed class KilledInstanceTests(PostgresStore store, ITestOutputHelper output) : IClassFixture<PostgresStore>, IDisposable
{
    private readonly string _dir = FaultDatabase.NewFolder();

    [StoreFact]
    public async Task Kill_9_of_one_of_three_instances_loses_no_OK_and_the_other_two_go_on()
    {
        var database = await store.CreateAsync(_dir);
        var content = FaultLoad.QuickContent(_dir);
        var servers = new List<LoggedServer>();
        FaultLoad load;
        try
        {
            // Each server joins the list as soon as it runs, so the finally block also stops the
            // earlier ones when a later start fails.
            for (var i = 0; i < 3; i++)
                servers.Add(await LoggedServer.StartAsync([.. database.ServerArguments, "--content", content, "--quiet"]));
            // The order of the addresses fixes Reply.Server: index 1 in the replies is servers[1],
            // the one killed below.
            load = new FaultLoad([.. servers.Select(s => s.BaseUrl)]);
            using var stop = new CancellationTokenSource();
            var play = load.PlayAsync(9, stop.Token);

            // Past the first auctions' end, so that packings and cashings are under way too.
            await FaultDatabase.Until(() => (load.Confirmed.Count(c => c.Kind != "bid") >= 5 && load.Now > TimeSpan.FromSeconds(8)) || play.IsCompleted, TimeSpan.FromSeconds(60));
            // Read before the kill, so requests already under way at that moment, which may fail,
            // stay out of the replies judged below.
            var killedAt = load.Now;
            await servers[1].KillAsync();
            // Before the cancellation the play can only complete by failing, for example at
            // sign-up. Checking IsCompleted ends the wait at once, and awaiting the play then
            // throws the real cause.
            await FaultDatabase.Until(() => load.Replies.Count(r => r.Ok && r.Sent > killedAt) >= 300 || play.IsCompleted, TimeSpan.FromSeconds(60));
            await stop.CancelAsync();
            // Lets calls in flight finish and be recorded, so Replies and Confirmed no longer
            // change after this line.
            await play;

            var after = load.Replies.Where(r => r.Sent > killedAt).ToList();
            output.WriteLine($"{load.Confirmed.Count} changes confirmed ({Kinds(load)}); after the kill: {after.Count(r => r.Ok)} OK on the other two, {after.Count(r => r.Json is null)} transport failures");
            // The nine players start spread over the servers by index modulo 3. Those on server 1
            // move on to server 2 when it dies, so server 0 may be left with just its own three;
            // hence a modest minimum for each survivor instead of an even share.
            foreach (var survivor in (int[])[0, 2])
                Assert.True(after.Count(r => r.Ok && r.Server == survivor) >= 20, $"server {survivor} served {after.Count(r => r.Ok && r.Server == survivor)} OKs after the kill");
            Assert.DoesNotContain(after, r => r.Server != 1 && r.Json is null);
            // Refusals by the game's rules are normal under load, but a survivor must not fail
            // internally because its neighbour died.
            Assert.All(after.Where(r => r.Json is not null && !r.Ok), r => Assert.NotEqual("SERVER_ERROR", r.Outcome));
        }
        finally
        {
            foreach (var server in servers)
                await server.DisposeAsync();
        }
        await FaultDatabase.AssertKeptAsync(database.ServerArguments, load.Confirmed);
    }

    private static string Kinds(FaultLoad load) =>
        string.Join(", ", load.Confirmed.GroupBy(c => c.Kind).Select(g => $"{g.Count()} {g.Key}"));

    public void Dispose() => FaultDatabase.Delete(_dir);
}

public sealed class DatabaseRestartTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = FaultDatabase.NewFolder();

    [PostgresProgramsFact]
    public async Task A_database_restart_gives_clear_errors_for_a_while_then_full_service_and_no_hang()
    {
        // Find cannot return null here, since PostgresProgramsFact skips the test when it does.
        // The cluster is declared before the server, so the server is disposed first.
        await using var cluster = await ThrowawayPostgres.StartAsync(ThrowawayPostgres.Find()!);
        string[] arguments = ["--postgres", cluster.ConnectionString];
        await using var server = await LoggedServer.StartAsync([.. arguments, "--content", FaultLoad.QuickContent(_dir), "--quiet"]);
        var load = new FaultLoad([server.BaseUrl]);
        using var stop = new CancellationTokenSource();
        var play = load.PlayAsync(6, stop.Token);

        await FaultDatabase.Until(() => load.Confirmed.Count >= 20 || play.IsCompleted, TimeSpan.FromSeconds(60));
        // The two times enclose the whole outage: down is read before the stop begins, up after
        // the start has returned.
        var down = load.Now;
        await cluster.StopAsync();
        await Task.Delay(TimeSpan.FromSeconds(3));
        await cluster.StartAgainAsync();
        var up = load.Now;
        // Counts only replies sent more than five seconds after the restart, the same grace period
        // after which the assertion below allows no more SERVER_ERROR.
        await FaultDatabase.Until(() => load.Replies.Count(r => r.Ok && r.Sent > up + TimeSpan.FromSeconds(5)) >= 100 || play.IsCompleted, TimeSpan.FromSeconds(90));
        await stop.CancelAsync();
        await play;

        var replies = load.Replies.ToList();
        // The first half second is left out, as the database may still be answering while it shuts
        // down.
        var duringOutage = replies.Where(r => r.Sent > down + TimeSpan.FromSeconds(0.5) && r.Sent < up).ToList();
        // Max throws on an empty sequence of TimeSpan; with no error at all the default is up, and
        // the output reads 0.0 s.
        var lastError = replies.Where(r => r.Outcome == "SERVER_ERROR").Select(r => r.Sent).DefaultIfEmpty(up).Max();
        output.WriteLine($"database down {(up - down).TotalSeconds:F1} s; during it {duringOutage.Count} replies ({duringOutage.Count(r => r.Outcome == "SERVER_ERROR")} SERVER_ERROR); " +
            $"last error {(lastError - up).TotalSeconds:F1} s after it was back; slowest reply {replies.Max(r => r.Took).TotalSeconds:F1} s");

        // The server has to answer in JSON even without its database. FaultLoad records each
        // attempt, so a retry that succeeds does not hide a dropped connection.
        Assert.All(replies, r => Assert.NotNull(r.Json));
        // Stays below the 30 seconds after which FaultLoad's HttpClient gives up, so a slow answer
        // is caught here and one that never comes by the check above.
        Assert.True(replies.Max(r => r.Took) < TimeSpan.FromSeconds(20), "a request hung");
        Assert.NotEmpty(duringOutage);
        Assert.Contains(duringOutage, r => r.Outcome == "SERVER_ERROR");
        Assert.DoesNotContain(replies, r => r.Outcome == "SERVER_ERROR" && r.Sent > up + TimeSpan.FromSeconds(5));
        await FaultDatabase.AssertKeptAsync(arguments, load.Confirmed);
    }

    public void Dispose() => FaultDatabase.Delete(_dir);
}

public sealed class FullDiskTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = FaultDatabase.NewFolder();

    [TmpfsFact]
    public async Task A_full_disk_gives_clear_errors_and_leaves_nothing_half_written()
    {
        // The database on a tmpfs of a mount namespace of its own, filled up on a sign from the test (a file it makes):
        // the players sign up and play first. The files are copied out when the server stops, before the namespace
        // and its tmpfs go.
        var disk = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        var kept = Directory.CreateDirectory(Path.Combine(_dir, "kept")).FullName;
        // Lies outside the tmpfs. The rest of the file system is still shared with the script's
        // namespace, so the script sees this file appear.
        var fill = Path.Combine(_dir, "fill");
        // "$@" is the server's own command line, run in the background so that the shell can
        // handle signals. Once the sign file exists, cat writes zeros until the 8 MB are used up.
        // A TERM is passed on to the server and interrupts the first wait, so the second one is
        // needed to collect the server's exit status. The copy takes game.db* because SQLite may
        // keep recent changes in files beside the database. Exit code 97 marks a failed mount.
        var script = $"""
            mount -t tmpfs -o size=8m tmpfs '{disk}' || exit 97
            "$@" & child=$!
            ( while [ ! -e '{fill}' ]; do sleep 0.05; done; cat /dev/zero > '{disk}/ballast' 2>/dev/null ) &
            trap 'kill -TERM $child' TERM
            wait $child; wait $child; status=$?
            cp '{disk}'/game.db* '{kept}'/
            exit $status
            """;
        // Only the database is on the small disk; the data directory and the content stay outside
        // it. In the wrapper, the last "sh" becomes $0, so the server's command starts at $1.
        await using var server = await LoggedServer.StartAsync(["--database", Path.Combine(disk, "game.db"), "--data-dir", _dir, "--content", FaultLoad.QuickContent(_dir), "--quiet"],
            ["unshare", "-rm", "sh", "-c", script, "sh"]);
        var load = new FaultLoad([server.BaseUrl]);
        using var stop = new CancellationTokenSource();
        var play = load.PlayAsync(6, stop.Token);
        await FaultDatabase.Until(() => load.Confirmed.Count >= 20 || play.IsCompleted, TimeSpan.FromSeconds(60));
        await File.WriteAllTextAsync(fill, "");
        await FaultDatabase.Until(() => load.Replies.Count(r => r.Outcome == "SERVER_ERROR") >= 50 || play.IsCompleted, TimeSpan.FromSeconds(90));
        await stop.CancelAsync();
        await play;
        // The script copies the database only after the server has exited, so the copy can be read
        // from here on.
        var lines = await server.StopAsync();

        var replies = load.Replies.ToList();
        output.WriteLine($"{replies.Count} replies: {string.Join(", ", replies.GroupBy(r => r.Outcome).Select(g => $"{g.Count()} {g.Key}"))}; slowest {replies.Max(r => r.Took).TotalSeconds:F1} s");
        Assert.Contains(replies, r => r.Outcome == "SERVER_ERROR");
        Assert.All(replies, r => Assert.NotNull(r.Json));
        Assert.True(replies.Max(r => r.Took) < TimeSpan.FromSeconds(20), "a request hung");
        // SQLite's own message is "database or disk is full"; finding it in the log shows that the
        // errors came from the intended fault.
        Assert.Contains(lines, l => l.Contains("full", StringComparison.OrdinalIgnoreCase));
        var copy = Path.Combine(kept, "game.db");
        // Has to come before the connection, which by default creates a missing file: an empty new
        // database would pass the integrity check.
        Assert.True(File.Exists(copy), string.Join('\n', lines));
        await using (var connection = new SqliteConnection($"Data Source={copy}"))
        {
            await connection.OpenAsync();
            await using var check = new SqliteCommand("PRAGMA integrity_check", connection);
            Assert.Equal("ok", (string?)await check.ExecuteScalarAsync());
        }
        await FaultDatabase.AssertKeptAsync(["--database", copy], load.Confirmed);
    }

    public void Dispose() => FaultDatabase.Delete(_dir);
}

/// <summary>Runs where PostgreSQL's programs are installed (initdb, pg_ctl), so a test can start and stop a cluster of its own.</summary>
public sealed class PostgresProgramsFactAttribute : FactAttribute
{
    public PostgresProgramsFactAttribute()
    {
        if (ThrowawayPostgres.Find() is null)
            Skip = "PostgreSQL's initdb and pg_ctl are not installed";
    }
}

/// <summary>Runs where a process may mount a tmpfs of its own (a user and mount namespace: "unshare -rm").</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Static, so the probe process runs once however many times the attribute is constructed.
    /// </summary>
    private static readonly bool Possible = CanMount();

    public TmpfsFactAttribute()
    {
        if (!Possible)
            Skip = "this machine lets no process mount a tmpfs of its own (unshare -rm)";
    }

    private static bool CanMount()
    {
        try
        {
            var target = Directory.CreateTempSubdirectory("brindlecrest-tmpfs-").FullName;
            // The mount lives in the namespace of this short process and goes with it, so the
            // target is a plain empty folder again when it is deleted.
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-rm", "sh", "-c", $"mount -t tmpfs -o size=64k tmpfs '{target}'"]) { RedirectStandardError = true })!;
            probe.WaitForExit();
            Directory.Delete(target);
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when there is no unshare program to run.
            return false;
        }
    }
}

internal static class FaultDatabase
{
    public static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;

    public static void Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Returns silently when the time is up, without saying which way it ended, so callers have to
    /// assert what they waited for.
    /// </summary>
    public static async Task Until(Func<bool> done, TimeSpan atMost)
    {
        var waited = Stopwatch.StartNew();
        while (!done() && waited.Elapsed < atMost)
            await Task.Delay(50);
    }

    /// <summary>
    /// Every change the server said "OK" to is in the database (a bid's hold, a packing's gas, a cashing's takings, each
    /// a ledger row), and every player's dollars and gold are what their ledger adds up to: nothing half-written.
    /// </summary>
    public static async Task AssertKeptAsync(string[] serverArguments, IEnumerable<(int UserId, string Kind, int AuctionId)> confirmed)
    {
        // Relies on the order of the arguments: the database option comes first and its connection
        // string or path second. SQLite is opened read-only, so the check cannot create or alter
        // the file.
        await using var connection = serverArguments[0] == "--postgres"
            ? (System.Data.Common.DbConnection)new NpgsqlConnection(serverArguments[1])
            : new SqliteConnection($"Data Source={serverArguments[1]};Mode=ReadOnly");
        await connection.OpenAsync();
        async Task<long> Scalar(string sql, params (string Name, object Value)[] args)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in args)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Groups equal triples: two bids confirmed for player 7 in auction 12 form one group that
        // needs two bid_hold rows. Cashings all carry auction 0, so they are counted per player.
        foreach (var group in confirmed.GroupBy(c => c))
        {
            var (user, kind, auction) = group.Key;
            var (reason, byAuction) = kind switch
            {
                "bid" => ("bid_hold", true),
                "pack" => ("gas", true),
                _ => ("shop_cash", false),
            };
            var rows = byAuction
                ? await Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = @r AND ref_id = @a", ("@u", user), ("@r", reason), ("@a", auction))
                : await Scalar("SELECT COUNT(*) FROM ledger WHERE user_id = @u AND reason = @r", ("@u", user), ("@r", reason));
            // More rows than confirmations are fine: a change may have been stored although its
            // reply was lost to the fault. Fewer mean that an "OK" was not kept.
            Assert.True(rows >= group.Count(), $"player {user}: {group.Count()} {kind} confirmed (auction {auction}), {rows} kept");
        }
        // COALESCE matters for a player without ledger rows: SUM gives NULL there, and a
        // comparison with NULL would leave the player out instead of requiring a balance of zero.
        Assert.Equal(0, await Scalar("""
            SELECT COUNT(*) FROM users u
            WHERE u.dollars <> (SELECT COALESCE(SUM(l.dollars), 0) FROM ledger l WHERE l.user_id = u.id)
               OR u.gold <> (SELECT COALESCE(SUM(l.gold), 0) FROM ledger l WHERE l.user_id = u.id)
            """));
    }
}
