using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Brindlecrest.Probe;

/// <summary>What a hostile client can do to a server, each measured from outside and printed as one short report.</summary>
public static class Probes
{
    private static readonly string Run = Guid.NewGuid().ToString("N")[..4];

    /// <summary>Idle sockets, opened step by step, until /health fails or the server dies; then held while /health is polled.</summary>
    public static async Task IdleSockets(string url, int pid, int max, int step)
    {
        var port = new Uri(url).Port;
        var sockets = new List<Socket>();
        int? firstFailure = null;
        while (sockets.Count < max && Alive(pid))
        {
            for (var opened = 0; opened < step; opened += 50)
                sockets.AddRange((await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Connect(port)))).OfType<Socket>());
            var health = await Health(url);
            Console.WriteLine($"  {sockets.Count,6} idle sockets: /health {(health ? "OK" : "failed")}, server {(Alive(pid) ? $"alive, {Rss(pid) / 1024} MB" : "gone")}");
            if (!health && firstFailure is null)
                firstFailure = sockets.Count;
        }
        var held = Stopwatch.StartNew();
        var recovered = -1.0;
        while (held.Elapsed < TimeSpan.FromSeconds(60) && Alive(pid))
        {
            if (await Health(url))
            {
                recovered = held.Elapsed.TotalSeconds;
                break;
            }
            await Task.Delay(500);
        }
        Console.WriteLine($"held {sockets.Count} idle sockets; /health first failed at {(firstFailure is { } f ? f.ToString() : "never")}; " +
            $"server {(Alive(pid) ? "alive" : "dead")}; " +
            (recovered >= 0 ? $"/health answered {recovered:F1} s after the last socket, all still held" : "/health did not answer within 60 s"));
        foreach (var socket in sockets)
            socket.Dispose();
    }

    /// <summary>Logins with made-up e-mails from one or more addresses; the server's resident memory before and after.</summary>
    public static async Task MadeUpLogins(Client client, int pid, int count, int addresses, int block)
    {
        var before = Rss(pid);
        var replies = await Many(count, 32, i => client.Api(Client.Address(block, i % addresses), "login",
            ("email", $"made-up-{Run}-{i}@example.com"), ("password", Client.Digest("x")), ("device_information", "d"), ("push_id", ""), ("device_id", "d")));
        await Task.Delay(2000);
        var after = Rss(pid);
        Console.WriteLine($"{count} made-up logins from {addresses} address(es): {Summary(replies)}");
        Console.WriteLine($"resident memory {before / 1024} MB before, {after / 1024} MB after ({(after - before) / 1024:+0;-0} MB)");
    }

    /// <summary>Attempts accepted from one address, alternating two instances, until TOO_MANY_ATTEMPTS.</summary>
    public static async Task TwoInstances(Client a, Client b)
    {
        Client Instance(int i) => i % 2 == 0 ? a : b;
        await a.Api(Client.Address(20, 0), "register", Registration($"owner-{Run}@example.com", $"Own{Run}"));
        var wrong = await UntilRefused(200, i => Instance(i).Api(Client.Address(20, 1), "login", ("email", $"owner-{Run}@example.com"),
            ("password", Client.Digest("guess" + i)), ("device_information", "d"), ("push_id", ""), ("device_id", "d")));
        Console.WriteLine($"{"wrong passwords for one account",-40} {wrong}");
        var registrations = await UntilRefused(200, i => Instance(i).Api(Client.Address(21, 0), "register", Registration($"r{i}-{Run}@example.com", $"R{Run}x{i}")));
        Console.WriteLine($"{"registrations from one address",-40} {registrations}");
        var guests = await UntilRefused(200, i => Instance(i).Api(Client.Address(22, 0), "guest", ("device_id", $"g-{Run}-{i}"), ("device_information", "d"), ("push_id", "")));
        Console.WriteLine($"{"new guests from one address",-40} {guests}");
        var push = await UntilRefused(300, i => Instance(i).Call(Client.Address(23, 0), "/push", "register_user", Push($"p-{Run}-{i}")));
        Console.WriteLine($"{"push registrations from one address",-40} {push}");
    }

    /// <summary>An attacker's wrong passwords, then the owner's right one from another address.</summary>
    public static async Task Lockout(Client client)
    {
        var (owner, attacker) = (Client.Address(30, 0), Client.Address(30, 1));
        var email = $"victim-{Run}@example.com";
        await client.Api(owner, "register", Registration(email, $"Vic{Run}"));
        var wrong = new List<string>();
        for (var i = 0; i < 12; i++)
            wrong.Add(await client.Api(attacker, "login", ("email", email), ("password", Client.Digest("guess" + i)), ("device_information", "d"), ("push_id", ""), ("device_id", "d")));
        Console.WriteLine($"attacker, 12 wrong passwords: {Summary(wrong)}");
        foreach (var wait in new[] { 0, 2 })
        {
            await Task.Delay(TimeSpan.FromSeconds(wait));
            Console.WriteLine($"owner, right password from another address {wait} s later: " +
                await client.Api(owner, "login", ("email", email), ("password", Client.Digest("hunter22")), ("device_information", "d"), ("push_id", ""), ("device_id", "d")));
        }
    }

    public static async Task Guests(Client client, int count)
    {
        var clock = Stopwatch.StartNew();
        var replies = await Many(count, 32, i => client.Api(Client.Address(40, 0), "guest", ("device_id", $"flood-{Run}-{i}"), ("device_information", "d"), ("push_id", "")));
        Console.WriteLine($"{count} new guests from one address in {clock.Elapsed.TotalSeconds:F1} s: {Summary(replies)}");
    }

    public static async Task PushFlood(Client client, int count)
    {
        var replies = await Many(count, 32, i => client.Call(Client.Address(41, 0), "/push", "register_user", Push($"flood-{Run}-{i}")));
        Console.WriteLine($"{count} push registrations from one address: {Summary(replies)}");
    }

    /// <summary>A stranger asks for a reminder; does the owner's password still work, and the reminded one?</summary>
    public static async Task Reminder(Client client, string? outbox)
    {
        var (owner, stranger) = (Client.Address(50, 0), Client.Address(50, 1));
        var email = $"remind-{Run}@example.com";
        await client.Api(owner, "register", Registration(email, $"Rem{Run}"));
        Console.WriteLine($"stranger asks for a reminder: {await client.Api(stranger, "remind_password", ("mail", email))}");
        Console.WriteLine($"owner logs in with the old password: {await Login(client, owner, email, Client.Digest("hunter22"))}");
        if (outbox is null)
            return;
        var mail = File.ReadAllText(new DirectoryInfo(outbox).GetFiles().Where(f => File.ReadAllText(f.FullName).Contains(email, StringComparison.Ordinal)).OrderBy(f => f.Name).Last().FullName);
        var reminded = mail.Split("your new password is: ")[1].Split('\r')[0];
        Console.WriteLine($"owner logs in with the reminded password: {await Login(client, owner, email, Client.Digest(reminded))}");
        Console.WriteLine($"then with the old one: {await Login(client, owner, email, Client.Digest("hunter22"))}");
    }

    /// <summary>A wrong password for an existing account against an e-mail without one, interleaved, each from its own address.</summary>
    public static async Task LoginTiming(Client client, int samples)
    {
        await Many(samples, 8, i => client.Api(Client.Address(60, i), "register", Registration($"t{i}-{Run}@example.com", $"T{Run}x{i}")));
        var known = new List<double>();
        var unknown = new List<double>();
        for (var i = 0; i < samples; i++)
        {
            known.Add(await Timed(() => Login(client, Client.Address(61, i), $"t{i}-{Run}@example.com", Client.Digest("wrong"))));
            unknown.Add(await Timed(() => Login(client, Client.Address(62, i), $"nobody{i}-{Run}@example.com", Client.Digest("wrong"))));
        }
        Console.WriteLine($"{samples} samples each: wrong password for an account p50 {Percentile(known, 0.5):F1} ms p90 {Percentile(known, 0.9):F1} ms; " +
            $"unknown e-mail p50 {Percentile(unknown, 0.5):F1} ms p90 {Percentile(unknown, 0.9):F1} ms; ratio of p50s {Percentile(unknown, 0.5) / Percentile(known, 0.5):F2}");
    }

    public static async Task Paths(string url)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url) };
        foreach (var (method, path) in new[] { ("GET", "/favicon.ico"), ("GET", "/robots.txt"), ("GET", "/a.b"), ("GET", "/nowhere"), ("GET", "/.env"), ("POST", "/api"), ("GET", "/health") })
        {
            using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            var body = await response.Content.ReadAsStringAsync();
            Console.WriteLine($"  {method,-4} {path,-14} {(int)response.StatusCode} {response.Content.Headers.ContentType?.MediaType ?? "-",-17} {(body.Length == 0 ? "(empty)" : body)}");
        }
    }

    public static async Task Names(Client client)
    {
        var from = Client.Address(70, 0);
        var taken = $"Ann{Run}";
        Console.WriteLine($"\"{taken}\" registered: {await client.Api(from, "register", Registration($"ann-{Run}@example.com", taken))}");
        var variants = new (string What, string Name)[]
        {
            ("zero-width space", taken + "\u200B"), ("fullwidth letters", "\uFF21\uFF4E\uFF4E" + Run), ("Cyrillic a", "\u0410nn" + Run),
            ("combining accent", "A\u0301nn" + Run), ("right-to-left override", "\u202E" + taken), ("upper case", taken.ToUpperInvariant()),
        };
        var accepted = 0;
        foreach (var (what, name) in variants)
        {
            var reply = await client.Api(Client.Address(70, 1), "register", Registration($"{what.Replace(' ', '-')}-{Run}@example.com", name));
            accepted += reply == "OK" ? 1 : 0;
            Console.WriteLine($"  {what,-24} {reply}");
        }
        Console.WriteLine($"{accepted} of {variants.Length} look-alikes accepted");
    }

    /// <summary>Reports a second of play each second, then kills the server with SIGKILL and reads what the database kept.</summary>
    public static async Task PlayTime(Client client, int pid, string database, int seconds)
    {
        var from = Client.Address(80, 0);
        using var http = client.Http(from);
        var guest = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync($"/api?action=guest&device_id=play-{Run}&device_information=d&push_id=&game_time=0"));
        var user = guest.RootElement.GetProperty("userData");
        var (id, token) = (user.GetProperty("user_id").GetInt32(), Uri.EscapeDataString(user.GetProperty("token").GetString()!));
        var reported = 0;
        var start = Stopwatch.StartNew();
        for (var i = 1; i <= seconds; i++)
        {
            await Task.Delay(TimeSpan.FromSeconds(i) - start.Elapsed);
            await http.GetStringAsync($"/api?action=check_winner&user_id={id}&token={token}&game_time=1");
            reported++;
        }
        Process.GetProcessById(pid).Kill();
        await Task.Delay(1000);
        await using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT play_seconds FROM users WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        var stored = Convert.ToInt32(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine($"{reported} s of play reported, one second a second; kill -9; {stored} s in the database: {reported - stored} s lost");
    }

    private static (string, string)[] Registration(string email, string name) =>
        [("email", email), ("password", Client.Digest("hunter22")), ("device_information", "d"), ("name", name),
         ("push_id", ""), ("marketing_agreement", "0"), ("device_id", "d")];

    private static (string, string)[] Push(string device) =>
        [("app_name", "brindlecrest"), ("secret_key", "k7brindle2crest"), ("email", ""), ("device_unique_id", device),
         ("push_unique_id", "p"), ("device_info", "x"), ("is_test_user", "0")];

    private static Task<string> Login(Client client, string from, string email, string digest) =>
        client.Api(from, "login", ("email", email), ("password", digest), ("device_information", "d"), ("push_id", ""), ("device_id", "d"));

    private static async Task<string> UntilRefused(int atMost, Func<int, Task<string>> attempt)
    {
        for (var i = 0; i < atMost; i++)
        {
            if (await attempt(i) == "TOO_MANY_ATTEMPTS")
                return $"{i} accepted, then TOO_MANY_ATTEMPTS";
        }
        return $"{atMost} of {atMost} accepted";
    }

    private static async Task<string[]> Many(int count, int inFlight, Func<int, Task<string>> request)
    {
        var replies = new string[count];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, inFlight).Select(async _ =>
        {
            for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
                replies[i] = await request(i);
        }));
        return replies;
    }

    private static string Summary(IEnumerable<string> replies) =>
        string.Join(", ", replies.GroupBy(r => r).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}"));

    private static async Task<double> Timed(Func<Task<string>> request)
    {
        var clock = Stopwatch.StartNew();
        await request();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Percentile(List<double> values, double p) => values.Order().ElementAt((int)Math.Min(values.Count - 1, values.Count * p));

    private static async Task<Socket?> Connect(int port)
    {
        Socket socket;
        try
        {
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        }
        catch (SocketException)
        {
            return null; // this process is out of descriptors itself
        }
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), timeout.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }

    private static async Task<bool> Health(string url)
    {
        try
        {
            using var fresh = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            return (await fresh.GetStringAsync(url + "/health")).Contains("OK", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static bool Alive(int pid) => File.Exists($"/proc/{pid}/status") && !File.ReadAllText($"/proc/{pid}/status").Contains("State:\tZ", StringComparison.Ordinal);

    /// <summary>Resident memory in KB, from /proc.</summary>
    private static long Rss(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
    }
}
