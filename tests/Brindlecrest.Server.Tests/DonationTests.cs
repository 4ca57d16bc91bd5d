/*
 * Covers asking other players for missing collection pieces and answering such a request with a
 * good of one's own. An asker posts a request on the message board, a donor answers it by message
 * id, the good changes owner, and the asker's next wallet announces it. The tests follow that path
 * through its normal course, through full silos and through ten donors answering at once. Each
 * starts its own server, and the helpers turn the steps into single calls.
 */
using System.Text.Json;
using static Brindlecrest.Server.Tests.Shelves;

namespace Brindlecrest.Server.Tests;

public abstract class DonationTests(StoreFixture store)
{
    /// <summary>
    /// Silo numbers as the server knows them, passed when goods are placed in a silo or read back
    /// from it.
    /// </summary>
    private const int Main = 0, Small = 1;

    /// <summary>
    /// Posts a request and finds its message id on the board. It takes the asker's last message,
    /// relying on the board listing newer ones later, because the asker may have earlier requests
    /// there.
    /// </summary>
    private static async Task<int> Request(TestServer server, Player asker, int itemId)
    {
        (await server.Ask(asker, itemId)).AssertOk();
        return (await server.Messages(asker)).Last(m => m.GetProperty("user_id").GetInt32() == asker.Id).GetProperty("id").GetInt32();
    }

    private static Task<JsonElement> Donate(TestServer server, Player donor, int messageId) =>
        server.Call(donor, "donate_item", ("message_id", Text(messageId)));

    /// <summary>
    /// The goods a wallet reports as newly donated; an empty list means there is nothing to
    /// announce.
    /// </summary>
    private static List<JsonElement> Announced(JsonElement pocket) => [.. pocket.GetProperty("donation_items").EnumerateArray()];

    [StoreFact]
    public async Task A_player_may_ask_for_the_pieces_missing_from_the_collections_open_to_them_and_for_nothing_else()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var content = server.Services.Content;
        async Task<List<int>> Missing()
        {
            var reply = await server.Call(asker, "get_collection_missing_items");
            reply.AssertOk();
            return [.. reply.GetProperty("items").EnumerateArray().Select(i => i.GetProperty("id").GetInt32())];
        }
        // The pieces open to a new player, in the order the server lists them; the comparisons
        // below depend on that order.
        var pieces = server.FirstPieces();
        var firstItem = (await server.Call(asker, "get_collection_missing_items")).GetProperty("items")[0];
        Assert.Equal((pieces[0], content.Item(pieces[0])!.ImageName, 1, 0), (firstItem.GetProperty("id").GetInt32(),
            firstItem.GetProperty("image_name").GetString(), firstItem.GetProperty("in_collection").GetInt32(), firstItem.GetProperty("in_warehouse").GetInt32()));
        Assert.Equal(pieces, await Missing());

        // Held at home, on its way, or asked for already: not missing, and not to be asked for.
        await server.Hold(asker, Small, -10, pieces[0]);
        // A piece counts as held whichever silo it is in and even before it arrives, here 60
        // seconds from now.
        await server.Hold(asker, Main, 60, pieces[1]);
        (await server.Ask(asker, pieces[2])).AssertOk();
        // Three of the pieces now drop out for three different reasons, and the rest keep their
        // order.
        Assert.Equal(pieces[3..], await Missing());
        (await server.Ask(asker, pieces[0])).AssertError("ALREADY_IN_WAREHOUSE");
        (await server.Ask(asker, pieces[1])).AssertError("ITEM_ON_ITS_WAY");
        (await server.Ask(asker, pieces[2])).AssertError("ALREADY_ASKED");

        // A collection collected, or above the player's level, has no missing pieces; a level opens the next ones.
        var first = content.Collections[0];
        // Marks the collection as collected without the player holding its pieces, so only this
        // row can be why they vanish from the list.
        await server.Services.Store.WriteAsync(s => s.ExecuteAsync("INSERT INTO user_collections (user_id, collection_id, collected_at) VALUES (@u, @k, 0)",
            ("@u", asker.Id), ("@k", first.Id)));
        Assert.DoesNotContain(await Missing(), first.Items.Contains);
        (await server.Ask(asker, first.Items[^1])).AssertError("ALREADY_COLLECTED");
        var later = content.Collections.First(k => k.AvailableFromLevel == 2);
        (await server.Ask(asker, later.Items[0])).AssertError("COLLECTION_LOCKED");
        // Grants no money, only the experience at which level 2 begins, so the newly opened
        // collection is due to the level alone.
        await server.Grant(asker, 0, experience: content.LevelStart(2));
        Assert.Contains(later.Items[0], await Missing());
        (await server.Ask(asker, later.Items[0])).AssertOk();
        var plain = content.Items.First(i => !i.InCollection).Id;
        (await server.Ask(asker, plain)).AssertError("NOT_A_COLLECTION_ITEM");

        // Once served, the piece is the asker's: it is no longer missing.
        var donor = await server.Guest("donor");
        await server.Hold(donor, Main, -10, pieces[2]);
        // Looked up by item, because the asker has by now posted a second request for another
        // piece.
        var request = (await server.Messages(asker)).First(m => m.GetProperty("item_id").GetInt32() == pieces[2]).GetProperty("id").GetInt32();
        (await Donate(server, donor, request)).AssertOk();
        Assert.DoesNotContain(pieces[2], await Missing());
    }

    [StoreFact]
    public async Task A_donation_moves_the_good_once_into_the_askers_small_silo_and_the_next_wallet_announces_it_once()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var donor = await server.Guest("donor");
        var other = await server.Guest("other");
        var (piece, next) = (server.FirstPieces()[0], server.FirstPieces()[1]);
        var worth = server.Services.Content.Item(piece)!.Dollars;
        // This is the id of the warehouse row, not of the item; it is used below to follow this
        // one good from owner to owner.
        var good = (await server.Hold(donor, Main, -10, piece))[0];
        var request = await Request(server, asker, piece);

        var row = (await server.Messages(donor)).Single();
        // The row is seen from the donor's side: have_in_warehouse is 1 for whoever holds the
        // piece, and locked is 0 while the request is unanswered.
        Assert.Equal((piece, piece, 0, 1), (row.GetProperty("item_id").GetInt32(), row.GetProperty("item").GetProperty("id").GetInt32(),
            row.GetProperty("locked").GetInt32(), row.GetProperty("have_in_warehouse").GetInt32()));
        Assert.Equal(0, (await server.Messages(other)).Single().GetProperty("have_in_warehouse").GetInt32());

        var donated = await Donate(server, donor, request);
        donated.AssertOk();
        // The donor's wallet must stay silent; the announcement belongs to the asker.
        Assert.Empty(Announced(donated.GetProperty("Pocket")));
        Assert.Empty(await server.SiloIds(donor, Main));
        // The same row id turns up in the asker's silo, so the good was moved and not replaced by
        // a new one.
        Assert.Equal([good], await server.SiloIds(asker, Small));
        Assert.Equal(1, (await server.Messages(other)).Single().GetProperty("locked").GetInt32());
        // Both sides of the transfer are booked against the same good, the giving first and the
        // receiving second.
        Assert.Equal(["item_donated:" + donor.Id, "donation_received:" + asker.Id], await server.Services.Store.ReadAsync(s => s.QueryAsync(
            "SELECT reason, user_id FROM ledger WHERE ref_id = @w AND reason LIKE '%donat%' ORDER BY id", r => r.GetString(0) + ":" + r.GetInt64(1), ("@w", good))));

        // Any wallet the asker is sent next carries it, once.
        var announced = Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket"));
        Assert.Equal((piece, worth, 1), (announced.Single().GetProperty("id").GetInt32(), announced.Single().GetProperty("dollars").GetInt32(),
            announced.Single().GetProperty("in_warehouse").GetInt32()));
        // Sending the announcement uses it up, so an identical call right afterwards finds
        // nothing.
        Assert.Empty(Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket")));

        // A second request answered while the asker is away is announced by the sign-in.
        await server.Hold(other, Small, -10, next);
        (await Donate(server, other, await Request(server, asker, next))).AssertOk();
        // The asker makes no call between the donation and this sign-in; any wallet sent in
        // between would have used up the announcement.
        var login = await server.Call("guest", ("device_id", "asker"), ("device_information", "test"), ("push_id", ""));
        // The sign-in reply spells this property in lower case, unlike the other replies, and JSON
        // property lookup is case-sensitive.
        Assert.Equal(next, Announced(login.GetProperty("pocket")).Single().GetProperty("id").GetInt32());
        var signedIn = asker with { Token = login.GetProperty("userData").GetProperty("token").GetString()! };
        Assert.Empty(Announced((await server.Call(signedIn, "check_winner")).GetProperty("Pocket")));
    }

    [StoreFact]
    public async Task A_full_small_silo_sends_the_good_to_the_main_silo_and_a_full_warehouse_refuses_it()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var donor = await server.Guest("donor");
        var pieces = server.FirstPieces();
        // Ten goods fill the small silo, as the donation landing in the main one confirms.
        await server.Stock(asker, Small, -10, [.. Enumerable.Repeat(5, 10)]);
        var goods = await server.Hold(donor, Main, -10, pieces[0], pieces[1]);

        (await Donate(server, donor, await Request(server, asker, pieces[0]))).AssertOk();
        Assert.Equal([goods[0]], await server.SiloIds(asker, Main));

        // Together with the piece just donated these make 40 goods, which fills the main silo as
        // well.
        await server.Stock(asker, Main, -10, [.. Enumerable.Repeat(5, 39)]);
        // Asking is still accepted with both silos full; the lack of space matters only when
        // someone donates.
        var refused = await Request(server, asker, pieces[1]);
        var before = await server.SiloIds(donor, Main);
        (await Donate(server, donor, refused)).AssertError("RECEIVER_FULL");
        Assert.Equal(before, await server.SiloIds(donor, Main));
        // A refused donation must leave the request open. The board also holds the earlier,
        // answered request, hence the lookup by id.
        Assert.Equal(0, (await server.Messages(donor)).Single(m => m.GetProperty("id").GetInt32() == refused).GetProperty("locked").GetInt32());
    }

    [StoreFact]
    public async Task Ten_donors_answering_one_request_at_once_give_exactly_one_good()
    {
        await using var server = await TestServer.StartAsync(store);
        var asker = await server.Guest("asker");
        var piece = server.FirstPieces()[0];
        // Keeps each donor together with the id of their own good, so that the winner's good can
        // be told from the nine that must stay put.
        var donors = new List<(Player Player, long Good)>();
        for (var i = 0; i < 10; i++)
        {
            var donor = await server.Guest("donor-" + i);
            donors.Add((donor, (await server.Hold(donor, Main, -10, piece))[0]));
        }
        var request = await Request(server, asker, piece);

        // The ten calls are started without waiting for one another. Task.WhenAll returns replies
        // in the order of the tasks and not of completion, so reply i belongs to donor i, which
        // the lookup of the winner relies on.
        var replies = await Task.WhenAll(donors.Select(d => Donate(server, d.Player, request)));
        Assert.Single(replies, r => r.Result() == "OK");
        Assert.All(replies.Where(r => r.Result() != "OK"), r => r.AssertError("ALREADY_DONATED"));
        var given = donors[Array.FindIndex(replies, r => r.Result() == "OK")];
        Assert.Equal([given.Good], await server.SiloIds(asker, Small));
        // A losing donor must keep the good, so a refusal may not leave it half moved.
        foreach (var (player, good) in donors.Where(d => d != given))
            Assert.Equal([good], await server.SiloIds(player, Main));
        Assert.Equal(1, await server.Scalar("SELECT COUNT(*) FROM donations"));
        // The sum over all players is 1 and the winner's own count is 1, so no losing donor was
        // credited.
        Assert.Equal(1, await server.Scalar("SELECT COALESCE(SUM(donations_given), 0) FROM user_counters"));
        Assert.Equal(1, await server.Scalar("SELECT donations_given FROM user_counters WHERE user_id = @u", ("@u", given.Player.Id)));
        Assert.Single(Announced((await server.Call(asker, "check_winner")).GetProperty("Pocket")));
    }
}

public sealed class DonationTestsOnSqlite(SqliteStore store) : DonationTests(store), IClassFixture<SqliteStore>;

/// <summary>
/// Runs the same tests against the second database, where the race between the ten donors also has
/// to end with one winner.
/// </summary>
public sealed class DonationTestsOnPostgres(PostgresStore store) : DonationTests(store), IClassFixture<PostgresStore>;
