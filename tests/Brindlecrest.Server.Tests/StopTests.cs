/*
 * Runs the server as a real process, blocks one of its requests on a database lock, sends SIGTERM
 * and checks that it exits promptly with code 0. The test opens the same database itself and holds
 * the player's row in an unfinished write, which ends only when release is set. The row is let go
 * after the process has ended, so the final read shows that the cut-off request left nothing
 * behind.
 */
using System.Text.Json;

namespace Brindlecrest.Server.Tests;

/// <summary>The server program stopped as a service manager stops it.</summary>
public abstract class StopTests(StoreFixture store)
{
    [StoreFact]
    public async Task A_sigterm_ends_the_process_within_seconds_even_with_a_request_stuck_on_the_database()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"))).FullName;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var database = await store.CreateAsync(dir);
        var port = ServerProcess.FreePort();
        var server = await ServerProcess.LaunchAsync(http, port, [.. database.ServerArguments, "--stop-timeout", "1", "--quiet"]);
        var baseUrl = $"http://127.0.0.1:{port}";
        using var stored = database.Open();
        var release = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Stays null until the write has started, so the finally block knows whether there is one
        // to wait for.
        Task? holding = null;
        try
        {
            var user = JsonDocument.Parse(await http.GetStringAsync(baseUrl + TestServer.Query("/api", "guest", [("device_id", "p")]))).RootElement.GetProperty("userData");
            var (id, token) = (user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);

            // The player's row held by another writer, so the start bonus below waits on the database until the end.
            var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            holding = stored.WriteAsync(async s =>
            {
                await s.LockRowsAsync("users", id);
                // Sets the column to its own value: no data changes, yet it is a real write and
                // takes the database's write lock.
                await s.ExecuteAsync("UPDATE users SET device_id = device_id WHERE id = @u", ("@u", id));
                held.SetResult();
                return await release.Task;
            });
            await held.Task;
            var stuck = http.GetStringAsync($"{baseUrl}/api?action=receive_start_bonus&user_id={id}&token={Uri.EscapeDataString(token)}&game_time=0");
            // Gives the request time to reach the lock; the check after it fails if the bonus was
            // answered without waiting.
            await Task.Delay(500);
            Assert.False(stuck.IsCompleted);

            var took = await ServerProcess.TerminateAsync(server, TimeSpan.FromSeconds(30));
            Assert.True(took < TimeSpan.FromSeconds(8), $"the process took {took.TotalSeconds:F1} s to end");
            Assert.Equal(0, server.ExitCode);
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(baseUrl + "/health"));
            // Cut off before it could answer, the stuck request changed nothing.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => stuck);
            release.SetResult(0);
            await holding;
            Assert.Equal(0, await stored.ReadAsync(s => s.ScalarAsync("SELECT start_bonus_paid FROM users WHERE id = @u", ("@u", id))));
        }
        finally
        {
            // TrySetResult because the normal path has already set it, and a second SetResult
            // would throw. The held write must end before the folder is deleted.
            release.TrySetResult(0);
            if (holding is not null)
                await holding;
            if (!server.HasExited)
                server.Kill();
            server.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }
}

public sealed class StopTestsOnSqlite(SqliteStore store) : StopTests(store), IClassFixture<SqliteStore>;

public sealed class StopTestsOnPostgres(PostgresStore store) : StopTests(store), IClassFixture<PostgresStore>;
