using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brindlecrest.Server.Content;

namespace Brindlecrest.Server.Tests;

/// <summary>
/// Players that play through faults: each joins a short auction, bids, packs what it wins, cashes its shop, and
/// keeps every reply (when it was sent, how long it took, what it said) and every change the server said "OK" to.
/// A player whose server does not answer moves on to the next one, as a proxy in front would send it.
/// </summary>
public sealed class FaultLoad(IReadOnlyList<string> servers)
{
    private const string Chicago = "1";
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public ConcurrentQueue<Reply> Replies { get; } = new();

    /// <summary>Bids, packings and cashings answered "OK": (player, kind, auction or 0).</summary>
    public ConcurrentQueue<(int UserId, string Kind, int AuctionId)> Confirmed { get; } = new();

    public TimeSpan Now => _clock.Elapsed;

    /// <summary>The game's content with auctions of a few seconds, goods home at once and the shop cashable every second.</summary>
    public static string QuickContent(string dir)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Content.content.json")!;
        var content = JsonNode.Parse(stream)!;
        var settings = content["settings"]!;
        settings["AUCTION_MIN_SECONDS"] = 3;
        settings["AUCTION_MAX_SECONDS"] = 4;
        settings["CASH_INTERVAL_SECONDS"] = 1;
        settings["MIN_SINGLE_CASH"] = 1;
        foreach (var car in content["cars"]!.AsArray())
            car!["speed_time"] = 1;
        var path = Path.Combine(dir, "content.json");
        File.WriteAllText(path, content.ToJsonString());
        return path;
    }

    /// <summary>Signs the players up (on the servers in turn) and plays until <paramref name="stop"/> is cancelled.</summary>
    public async Task PlayAsync(int players, CancellationToken stop)
    {
        var signed = new List<(int Id, string Token)>();
        for (var i = 0; i < players; i++)
        {
            var guest = (await Call(i, "guest", null, ("device_id", $"fault-{Guid.NewGuid():N}"), ("device_information", "test"), ("push_id", ""))).Json!.Value;
            guest.AssertOk();
            var user = guest.GetProperty("userData");
            var player = (user.GetProperty("user_id").GetInt32(), user.GetProperty("token").GetString()!);
            (await Call(i, "receive_start_bonus", player)).Json!.Value.AssertOk();
            signed.Add(player);
        }
        await Task.WhenAll(signed.Select((p, i) => Task.Run(() => Play(i, p, stop), CancellationToken.None)));
    }

    private async Task Play(int index, (int Id, string Token) player, CancellationToken stop)
    {
        var server = index;
        var auction = 0;
        var lastCash = TimeSpan.Zero;
        while (!stop.IsCancellationRequested)
        {
            if (auction == 0)
            {
                var started = await Call(server, "start_auction", player, ("city_id", Chicago));
                server = started.Server;
                if (started.Ok)
                    auction = started.Json!.Value.GetProperty("auctionData").GetProperty("auction").GetProperty("id").GetInt32();
            }
            else
            {
                var bid = await Call(server, "bid_auction", player, ("auction_id", Text(auction)), ("bid", Text(Random.Shared.Next(5, 40))));
                server = bid.Server;
                if (bid.Ok)
                    Confirmed.Enqueue((player.Id, "bid", auction));
                var check = await Call(server, "check_winner", player);
                server = check.Server;
                if (check.Ok && check.Json!.Value.TryGetProperty("auction", out var decided) && decided.GetProperty("id").GetInt32() == auction)
                {
                    if (decided.GetProperty("winner_user_id").GetInt32() == player.Id && check.Json.Value.TryGetProperty("car", out var car))
                    {
                        var items = check.Json.Value.GetProperty("items").EnumerateArray().Take(1).Select((item, k) => ($"item[{k}]", Text(item.GetProperty("id").GetInt32())));
                        var packed = await Call(server, "pack_items", player, [("car_id", Text(car.GetProperty("car_id").GetInt32())), ("is_paid", "0"), .. items]);
                        server = packed.Server;
                        if (packed.Ok)
                            Confirmed.Enqueue((player.Id, "pack", auction));
                    }
                    auction = 0;
                }
            }
            if (Now - lastCash > TimeSpan.FromSeconds(1))
            {
                lastCash = Now;
                var cash = await Call(server, "shop_cash", player, ("type", "1"));
                server = cash.Server;
                if (cash.Ok)
                    Confirmed.Enqueue((player.Id, "cash", 0));
            }
            await Task.Delay(50, CancellationToken.None);
        }
    }

    /// <summary>One request to server <paramref name="server"/> (mod the count); on a transport failure, the same to the next server.</summary>
    private async Task<Reply> Call(int server, string action, (int Id, string Token)? player, params (string Key, string Value)[] parameters)
    {
        if (player is { } p)
            parameters = [("user_id", Text(p.Id)), ("token", p.Token), .. parameters];
        for (var attempt = 0; ; attempt++)
        {
            var at = server % servers.Count;
            var sent = Now;
            Reply reply;
            try
            {
                var text = await _http.GetStringAsync(servers[at] + TestServer.Query("/api", action, parameters));
                var json = JsonDocument.Parse(text).RootElement.Clone();
                reply = new Reply(action, at, sent, Now - sent, json.Result() == "OK" ? "OK" : json.Message() ?? "ERROR", json);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                reply = new Reply(action, at, sent, Now - sent, "TRANSPORT " + e.GetType().Name, null);
            }
            Replies.Enqueue(reply);
            if (reply.Json is not null || attempt == servers.Count)
                return reply;
            server = at + 1;
            await Task.Delay(20);
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public sealed record Reply(string Action, int Server, TimeSpan Sent, TimeSpan Took, string Outcome, JsonElement? Json)
    {
        public bool Ok => Outcome == "OK";
    }
}
