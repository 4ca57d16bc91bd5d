using System.Globalization;
using Brindlecrest.Probe;

// Probes a game server on this machine as a hostile client would; each probe prints what it saw.
string? url = null, url2 = null, outbox = null, database = null;
int pid = 0, count = 0, addresses = 1, block = 10, max = 19_000, step = 1000, seconds = 19;
var probe = args.Length > 0 ? args[0] : "--help";
try
{
    for (var i = 1; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        int Number() => int.Parse(Value(), CultureInfo.InvariantCulture);
        switch (args[i])
        {
            case "--url": url = Value().TrimEnd('/'); break;
            case "--url2": url2 = Value().TrimEnd('/'); break;
            case "--pid": pid = Number(); break;
            case "--count": count = Number(); break;
            case "--addresses": addresses = Number(); break;
            case "--block": block = Number(); break;
            case "--max": max = Number(); break;
            case "--step": step = Number(); break;
            case "--seconds": seconds = Number(); break;
            case "--outbox": outbox = Value(); break;
            case "--database": database = Value(); break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    if (probe is not ("--help" or "-h") && (url is null || !new Uri(url).IsLoopback || url2 is { } second && !new Uri(second).IsLoopback))
        throw new ArgumentException("--url (and --url2) must name a server on this machine (loopback)");
}
catch (Exception e) when (e is ArgumentException or FormatException or UriFormatException)
{
    Console.Error.WriteLine($"{e.Message}; see --help");
    return 2;
}

using var client = new Client(url ?? "");
switch (probe)
{
    case "idle-sockets": await Probes.IdleSockets(url!, pid, max, step); break;
    case "made-up-logins": await Probes.MadeUpLogins(client, pid, count > 0 ? count : 100_000, addresses, block); break;
    case "two-instances":
        using (var other = new Client(url2 ?? throw new ArgumentException("--url2 is needed")))
            await Probes.TwoInstances(client, other);
        break;
    case "lockout": await Probes.Lockout(client); break;
    case "guests": await Probes.Guests(client, count > 0 ? count : 5000); break;
    case "push": await Probes.PushFlood(client, count > 0 ? count : 1000); break;
    case "reminder": await Probes.Reminder(client, outbox); break;
    case "login-timing": await Probes.LoginTiming(client, count > 0 ? count : 50); break;
    case "paths": await Probes.Paths(url!); break;
    case "names": await Probes.Names(client); break;
    case "play-time": await Probes.PlayTime(client, pid, database ?? throw new ArgumentException("--database is needed"), seconds); break;
    default:
        Console.WriteLine("""
            Brindlecrest probe: what a hostile client can do to a game server on this machine.

              dotnet run -c Release --project tools/Probe -- PROBE --url http://127.0.0.1:PORT [options]

              idle-sockets   --pid P [--max 19000] [--step 1000]   idle sockets until /health fails; then held while /health is polled
              made-up-logins --pid P [--count 100000] [--addresses 1] [--block 10]
                                                                  logins with made-up e-mails from 127.BLOCK.x.y; server memory before and after
              two-instances  --url2 URL2                          attempts from one address accepted across two instances
              lockout                                             an attacker's wrong passwords, then the owner from elsewhere
              guests         [--count 5000]                       new guests from one address
              push           [--count 1000]                       push registrations from one address
              reminder       [--outbox DIR]                       a stranger's reminder, then the owner's old and new passwords
              login-timing   [--count 50]                         refusal time: wrong password against unknown e-mail
              paths                                               replies to paths the server does not serve
              names                                               look-alike names of a taken one
              play-time      --pid P --database FILE [--seconds 19]  play reported, kill -9, what the SQLite file kept

            Requests come from addresses of 127.0.0.0/8, so per-address limits can be seen from many addresses.
            """);
        return probe is "--help" or "-h" ? 0 : 2;
}
return 0;
