/*
 * These tests start the embedded server in a fresh temporary folder and look at it from outside,
 * through its health address and the modes of its files. The first checks who may read the
 * database and its folder; the second checks that the address can be used before the start has
 * finished. A server is disposed before Dispose deletes the folder it works in.
 */
using System.Runtime.Versioning;
using Brindlecrest.Desktop;

namespace Brindlecrest.EndToEnd.Tests;

/// <summary>The data folder holds the embedded server's database, with password hashes and token digests.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// In octal the three modes are 600 for files, 700 for a folder the server makes and 755 for
    /// the one the test makes.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnersFolder = OwnerOnly | UnixFileMode.UserExecute;
    private const UnixFileMode OpenFolder = OwnersFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string _dir = Directory.CreateTempSubdirectory("brindlecrest-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The mask keeps the nine read, write and execute bits and drops set-user, set-group and
    /// sticky, which could otherwise upset the exact comparisons.
    /// </summary>
    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0b111_111_111;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_database_files_are_the_owners_alone_and_a_folder_the_user_made_is_left_as_it_is(bool userMadeFolder)
    {
        var data = Path.Combine(_dir, "data");
        if (userMadeFolder)
            Directory.CreateDirectory(data, OpenFolder);

        // Awaiting Started makes sure the server is up before its files are examined, and the
        // block keeps it running while they are.
        using (var server = await EmbeddedServer.StartInBackground(data, EmbeddedServer.NewPushKey(), null).Started)
        {
            using var http = new HttpClient();
            Assert.Contains("\"OK\"", await http.GetStringAsync(server.ApiUrl.Replace("/api", "/health", StringComparison.Ordinal)));

            Assert.Equal(userMadeFolder ? OpenFolder : OwnersFolder, Mode(data));
            var db = Path.Combine(data, EmbeddedServer.DatabaseFile);
            // While the server runs SQLite keeps its write-ahead log and shared-memory index beside the database.
            foreach (var file in new[] { db, db + "-wal", db + "-shm" })
                Assert.True(Mode(file) == OwnerOnly, $"{Path.GetFileName(file)} is {Mode(file)}");
        }
    }

    [Fact]
    public async Task The_embedded_servers_address_is_known_at_once_and_a_request_sent_while_it_starts_is_answered()
    {
        var (apiUrl, started) = EmbeddedServer.StartInBackground(Path.Combine(_dir, "data"), EmbeddedServer.NewPushKey(), null);
        Assert.NotNull(apiUrl);
        using var http = new HttpClient();
        // Sent before the start has got far: the connection waits in the socket's queue instead of being refused.
        var early = http.GetStringAsync(apiUrl.Replace("/api", "/health", StringComparison.Ordinal));
        // This proves the request really went out early: had the start already finished, the
        // answer below would show nothing about waiting.
        Assert.False(started.IsCompleted);
        Assert.Contains("\"OK\"", await early);
        // Disposed at the end of the test, before Dispose removes the data folder.
        using var server = await started;
        Assert.Equal(apiUrl, server.ApiUrl);
    }
}
