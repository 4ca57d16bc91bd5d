using Brindlecrest.Server.Protocol;
using Brindlecrest.Server.Storage.Sqlite;

namespace Brindlecrest.Server.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brindlecrest-tests", Guid.NewGuid().ToString("N"));

    public StoreTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public async Task Writes_committed_together_stay_independent_a_refused_one_leaves_no_trace()
    {
        using var store = new SqliteGameStore(Path.Combine(_dir, "s.db"));
        store.Migrate();
        var writes = Enumerable.Range(0, 200).Select(i => store.WriteAsync(s =>
        {
            s.Execute("INSERT INTO game_settings (name, value) VALUES (@n, @v)", ("@n", "k" + i), ("@v", i));
            if (i % 3 == 0)
                throw new ApiException("REFUSED");
            return i;
        })).ToList();
        foreach (var (write, i) in writes.Select((w, i) => (w, i)))
        {
            if (i % 3 == 0)
                Assert.Equal("REFUSED", (await Assert.ThrowsAsync<ApiException>(() => write)).Code);
            else
                Assert.Equal(i, await write);
        }
        Assert.Equal(133, store.Read(s => s.Scalar("SELECT COUNT(*) FROM game_settings")));
        Assert.Equal(0, store.Read(s => s.Scalar("SELECT COUNT(*) FROM game_settings WHERE value % 3 = 0")));
    }

    [Fact]
    public void Migrating_twice_changes_nothing()
    {
        var path = Path.Combine(_dir, "m.db");
        using (var store = new SqliteGameStore(path))
            store.Migrate();
        using var again = new SqliteGameStore(path);
        again.Migrate();
        Assert.Equal(2, again.Read(s => s.Scalar("SELECT COUNT(*) FROM schema_version")));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
