using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class DonationTests(StoreFixture store)
{
    private const int Main = 0, Small = 1;
    private const int Piece = 1; // the item the shelves hold

    private static async Task<int> Request(TestServer server, Player asker, int itemId)
    {
        (await server.Ask(asker, itemId)).AssertOk();
        return (await server.Messages(asker)).Last(m => m.GetProperty("user_id").GetInt32() == asker.Id).GetProperty("id").GetInt32();
    }

    private static Task<JsonElement> Donate(TestServer server, Player donor, int messageId) =>
        server.Call(donor, "donate_item", ("message_id", Text(messageId)));

    private static List<JsonElement> Announced(JsonElement pocket) => [.. pocket.GetProperty("donation_items").EnumerateArray()];

    [StoreFact]
    public async Task A_donation_moves_the_good_once_into_the_askers_small_silo_and_the_next_wallet_announces_it_once()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var donor = await server.Guest("donor");
        var other = await server.Guest("other");
        var good = (await server.Stock(donor, Main, -10, 70))[0];
        var request = await Request(server, asker, Piece);

        var row = (await server.Messages(donor)).Single();
        Assert.Equal((Piece, Piece, 0, 1), (row.GetProperty("item_id").GetInt32(), row.GetProperty("item").GetProperty("id").GetInt32(),
            row.GetProperty("locked").GetInt32(), row.GetProperty("have_in_warehouse").GetInt32()));
        Assert.Equal(0, (await server.Messages(other)).Single().GetProperty("have_in_warehouse").GetInt32());

        var donated = await Donate(server, donor, request);
        donated.AssertOk();
        Assert.Empty(Announced(donated.GetProperty("Pocket")));
        Assert.Empty(await server.SiloIds(donor, Main));
        Assert.Equal([good], await server.SiloIds(asker, Small));
        Assert.Equal(1, (await server.Messages(other)).Single().GetProperty("locked").GetInt32());
        Assert.Equal(["item_donated:" + donor.Id, "donation_received:" + asker.Id], server.Services.Store.Read(s => s.Query(
            "SELECT reason, user_id FROM ledger WHERE ref_id = @w AND reason LIKE '%donat%' ORDER BY id", r => r.GetString(0) + ":" + r.GetInt64(1), ("@w", good))));

        // Any wallet the asker is sent next carries it, once.
        var announced = Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket"));
        Assert.Equal((Piece, 70, 1), (announced.Single().GetProperty("id").GetInt32(), announced.Single().GetProperty("dollars").GetInt32(),
            announced.Single().GetProperty("in_warehouse").GetInt32()));
        Assert.Empty(Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket")));

        // A second request answered while the asker is away is announced by the sign-in.
        await server.Stock(other, Main, -10, 80);
        (await Donate(server, other, await Request(server, asker, Piece))).AssertOk();
        var login = await server.Call("guest", ("device_id", "asker"), ("device_information", "test"), ("push_id", ""));
        Assert.Equal(80, Announced(login.GetProperty("pocket")).Single().GetProperty("dollars").GetInt32());
        var signedIn = asker with { Token = login.GetProperty("userData").GetProperty("token").GetString()! };
        Assert.Empty(Announced((await server.Call(signedIn, "check_winner")).GetProperty("Pocket")));
    }

    [StoreFact]
    public async Task A_full_small_silo_sends_the_good_to_the_main_silo_and_a_full_warehouse_refuses_it()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var donor = await server.Guest("donor");
        await server.Stock(asker, Small, -10, [.. Enumerable.Repeat(5, 10)]);
        var goods = await server.Stock(donor, Main, -10, 60, 61);

        (await Donate(server, donor, await Request(server, asker, Piece))).AssertOk();
        Assert.Equal([goods[0]], await server.SiloIds(asker, Main));

        await server.Stock(asker, Main, -10, [.. Enumerable.Repeat(5, 39)]);
        var refused = await Request(server, asker, Piece);
        var before = await server.SiloIds(donor, Main);
        (await Donate(server, donor, refused)).AssertError("RECEIVER_FULL");
        Assert.Equal(before, await server.SiloIds(donor, Main));
        Assert.Equal(0, (await server.Messages(donor)).Single(m => m.GetProperty("id").GetInt32() == refused).GetProperty("locked").GetInt32());
    }

    [StoreFact]
    public async Task Ten_donors_answering_one_request_at_once_give_exactly_one_good()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var donors = new List<(Player Player, long Good)>();
        for (var i = 0; i < 10; i++)
        {
            var donor = await server.Guest("donor-" + i);
            donors.Add((donor, (await server.Stock(donor, Main, -10, 50 + i))[0]));
        }
        var request = await Request(server, asker, Piece);

        var replies = await Task.WhenAll(donors.Select(d => Donate(server, d.Player, request)));
        Assert.Single(replies, r => r.Result() == "OK");
        Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_DONATED"));
        var given = donors[Array.FindIndex(replies, r => r.Result() == "OK")];
        Assert.Equal([given.Good], await server.SiloIds(asker, Small));
        foreach (var (player, good) in donors.Where(d => d != given))
            Assert.Equal([good], await server.SiloIds(player, Main));
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM donations"));
        Assert.Equal(1, server.Scalar("SELECT COALESCE(SUM(donations_given), 0) FROM user_counters"));
        Assert.Equal(1, server.Scalar("SELECT donations_given FROM user_counters WHERE user_id = @u", ("@u", given.Player.Id)));
        Assert.Single(Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket")));
    }
}

public sealed class DonationTestsOnSqlite(SqliteStore store) : DonationTests(store), IClassFixture<SqliteStore>;

public sealed class DonationTestsOnPostgres(PostgresStore store) : DonationTests(store), IClassFixture<PostgresStore>;
