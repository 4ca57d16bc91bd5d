using System.Diagnostics;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// A PostgreSQL cluster of a test's own, which it may stop and start: a socket in its own folder and no TCP port,
/// owned by the "postgres" account when the test runs as root (the server refuses root), removed at the end.
/// <see cref="Find"/> gives null where PostgreSQL's programs are not installed.
/// </summary>
public sealed class ThrowawayPostgres : IAsyncDisposable
{
    private readonly string _bin;
    private readonly string _dir;

    private ThrowawayPostgres(string bin)
    {
        _bin = bin;
        _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "brindlecrest-pg-" + Guid.NewGuid().ToString("N")[..8])).FullName;
    }

    public string ConnectionString => $"Host={_dir};Username=brindlecrest;Database=postgres";

    /// <summary>The folder of initdb and pg_ctl, as CI finds them (on the PATH, else the newest under /usr/lib/postgresql), or null.</summary>
    public static string? Find()
    {
        static bool Has(string dir) => File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"));
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(Has);
        if (onPath is not null)
            return onPath;
        var versions = Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql") : [];
        return versions.Select(v => Path.Combine(v, "bin")).Where(Has)
            .OrderBy(b => Version.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : new Version(0, 0)).LastOrDefault();
    }

    public static async Task<ThrowawayPostgres> StartAsync(string bin)
    {
        var cluster = new ThrowawayPostgres(bin);
        if (Environment.UserName == "root")
            await Run("chown", "postgres", cluster._dir);
        await cluster.AsOwner($"'{bin}/initdb' -D '{cluster._dir}/data' -A trust -U brindlecrest");
        await cluster.StartAgainAsync();
        return cluster;
    }

    /// <summary>A fast stop: every connection is cut, as in a crash or a restart of the database machine.</summary>
    public Task StopAsync() => AsOwner($"'{_bin}/pg_ctl' -D '{_dir}/data' -m fast -w stop");

    public Task StartAgainAsync() =>
        AsOwner($"'{_bin}/pg_ctl' -D '{_dir}/data' -w -l '{_dir}/server.log' -o \"-k '{_dir}' -c listen_addresses=''\" start");

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        catch (InvalidOperationException)
        {
        }
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Task AsOwner(string command) => Environment.UserName == "root"
        ? Run("su", "postgres", "-s", "/bin/sh", "-c", command)
        : Run("sh", "-c", command);

    private static async Task Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {await output}{await errors}");
    }
}
