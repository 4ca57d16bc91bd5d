/*
 * These tests pin how WireReader turns a server's JSON reply into typed result objects. Parse
 * hands back the filled object, or null when the reply cannot be read, and TryParse returns false
 * together with an error text. The cases go from a complete reply through missing, null, unknown
 * and differently cased keys to values of the wrong kind. Two rules run through them: what is
 * absent leaves a field at its default, while what is present but of the wrong kind fails the
 * whole reply. The tests share no state.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Wire;

public class WireReaderTests
{
    [Fact]
    public void Full_login_reply_fills_every_level()
    {
        const string reply = """
            {"Result":"OK","Message":"","pocket":{"dollars":120,"gold":3,"experience":150,"level":2,"level_exp":100,"next_level_exp":300,
              "donation_items":[{"id":7,"image_name":"guitar","dollars":40}]},
             "userData":{"user_id":42,"token":"abc","next_daily_reward":"2026-12-23 10:00:00","is_admin":1},
             "cities":[{"id":3,"placeIdx":3,"type":1,"stars":0.5,"end_date":"2026-12-23 10:05:30","name":"New York"}],
             "last_message_id":25,"server_time":"2026-12-23 09:59:59",
             "tutorial":[{"tag":"Map","direction":2,"timer":1.5}],
             "settings":[{"name":"MULTI_PLAYERS","value":3}]}
            """;
        // The null-forgiving mark only quiets the compiler: if the reply could not be read, r is
        // null and the next line fails the test.
        var r = WireReader.Parse<UserResult>(reply)!;

        Assert.True(r.IsOk);
        Assert.Equal(120, r.pocket!.dollars);
        Assert.Equal("guitar", r.pocket.donation_items![0].image_name);
        Assert.Equal(42, r.userData!.user_id);
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), r.userData.next_daily_reward);
        // DateTime equality compares ticks and ignores Kind, so the line above would pass for a
        // UTC value too. The Kind needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, r.userData.next_daily_reward.Kind);
        // Enums travel as numbers: placeIdx 3 reads as NewYork, type 1 as Singleplayer and, below,
        // direction 2 as Right. Renumbering an enum breaks these lines.
        Assert.Equal(CityPlaceIdx.NewYork, r.cities![0].placeIdx);
        Assert.Equal(CityType.Singleplayer, r.cities[0].type);
        Assert.Equal(0.5f, r.cities[0].stars);
        Assert.Equal(new DateTime(2026, 12, 23, 10, 5, 30), r.cities[0].end_date);
        Assert.Equal(25, r.last_message_id);
        Assert.Equal(Direction.Right, r.tutorial![0].direction);
        Assert.Equal(1.5f, r.tutorial[0].timer);
        Assert.Equal(3, r.settings![0].value);
    }

    [Fact]
    public void Only_result_gives_every_own_field_empty()
    {
        // The raw string holds one key, so whatever else the object shows comes from defaults:
        // null for references, MinValue for dates, 0 and false for the rest.
        var r = WireReader.Parse<AuctionCartResult>("""{"Result":"OK"}""")!;

        Assert.Equal("OK", r.Result);
        Assert.Null(r.Message);
        Assert.Null(r.Pocket);
        Assert.Null(r.auction);
        Assert.Null(r.items);
        Assert.Equal(DateTime.MinValue, r.server_time);
        Assert.Equal(0, r.my_bids);
        Assert.False(r.warehouseFull);
    }

    [Fact]
    public void Null_list_is_no_list_and_empty_array_is_an_empty_list()
    {
        // Callers can tell the two apart: null leaves the list itself null, while [] gives a list
        // with no entries.
        Assert.Null(WireReader.Parse<ItemResult>("""{"Result":"OK","items":null}""")!.items);
        Assert.Empty(WireReader.Parse<ItemResult>("""{"Result":"OK","items":[]}""")!.items!);
    }

    [Theory]
    [InlineData("""{"result":"OK"}""")]
    [InlineData("""{"RESULT":"OK"}""")]
    [InlineData("""{"rEsUlT":"OK"}""")]
    public void Key_in_any_letter_case_fills_the_field(string reply) =>
        Assert.Equal("OK", WireReader.Parse<ResultClass>(reply)!.Result);

    [Fact]
    public void Exact_key_wins_over_other_letter_case_in_either_order()
    {
        // Both orders are needed. A reader where the last key wins would pass this line, and one
        // where the first wins would pass the next; only preferring the exact spelling passes
        // both.
        Assert.Equal("OK", WireReader.Parse<ResultClass>("""{"result":"ERROR","Result":"OK"}""")!.Result);
        Assert.Equal("OK", WireReader.Parse<ResultClass>("""{"Result":"OK","RESULT":"ERROR"}""")!.Result);
    }

    [Fact]
    public void Envelope_pocket_and_own_pocket_are_distinct_keys()
    {
        // The two names differ only in the case of one letter, so matching without regard to case
        // must not let either key fill the other's field.
        var r = WireReader.Parse<UserResult>("""{"Pocket":{"gold":1},"pocket":{"gold":2}}""")!;
        Assert.Equal(1, r.Pocket!.gold);
        Assert.Equal(2, r.pocket!.gold);
    }

    [Fact]
    public void Undeclared_keys_change_nothing_at_any_depth()
    {
        // The unknown values include an array with an object in it and an empty object, so the
        // reader has to skip a whole nested value and carry on at the right place: total and id
        // are still read.
        var r = WireReader.Parse<AuctionResult>(
            """{"Result":"OK","extra":[1,{"a":2}],"auctionData":{"auction":{"id":5,"colour":"red"},"bids":{"total":9,"n":{}}}}""")!;
        Assert.Equal(5, r.auctionData!.auction!.id);
        Assert.Equal(9, r.auctionData.bids!.total);
    }

    /// <summary>
    /// Null is the answer to blank text, to text that is not JSON, to a root that is no object, to
    /// a cut-off object and to a field of the wrong kind. Numbers are not converted: "3" is text,
    /// 3.5 is not whole and 3000000000 is above int's 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n ")]
    [InlineData(null)]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("[1,2]")]
    [InlineData("\"OK\"")]
    [InlineData("{\"Result\":\"OK\"")]
    [InlineData("""{"Result":5}""")]
    [InlineData("""{"Result":"OK","space":"3"}""")]
    [InlineData("""{"Result":"OK","space":3.5}""")]
    [InlineData("""{"Result":"OK","space":3000000000}""")]
    public void Unreadable_replies_give_none(string? reply) =>
        Assert.Null(WireReader.Parse<WarehouseSpaceResult>(reply));

    /// <summary>
    /// A null entry inside a list fails, although null for the list itself is accepted. In the last
    /// case the bad value follows two good fields, and the parse is still reported as failed.
    /// </summary>
    [Theory]
    [InlineData("""{"items":{"id":1}}""")]
    [InlineData("""{"items":[1]}""")]
    [InlineData("""{"items":[null]}""")]
    [InlineData("""{"items":[{"id":"one"}]}""")]
    [InlineData("""{"capacity":true}""")]
    [InlineData("""{"items":[{"id":1}],"capacity":1,"max_capacity":"2"}""")]
    public void Wrong_kind_inside_a_list_or_field_fails_the_whole_parse(string reply)
    {
        Assert.False(WireReader.TryParse<WarehouseResult>(reply, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("2026-01-02 03:04:05", 2026, 1, 2, 3, 4, 5)]
    [InlineData("2026-01-02T03:04:05", 2026, 1, 2, 3, 4, 5)]
    [InlineData("1970-01-01 00:00:00", 1970, 1, 1, 0, 0, 0)]
    public void Date_times_read_as_wall_clock(string text, int y, int mo, int d, int h, int mi, int s)
    {
        // With two dollar signs, single braces are literal JSON and only the doubled braces are
        // filled in.
        var r = WireReader.Parse<CinemaResult>($$"""{"next_cinema_ad":"{{text}}"}""")!;
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), r.next_cinema_ad);
    }

    /// <summary>
    /// The flag says whether the reply as a whole can be read. Empty text and null count as no date
    /// and give MinValue; other text that is no date, or a number, loses the reply.
    /// </summary>
    [Theory]
    [InlineData("""{"next_cinema_ad":"tomorrow"}""", false)]
    [InlineData("""{"next_cinema_ad":12}""", false)]
    [InlineData("""{"next_cinema_ad":""}""", true)]
    [InlineData("""{"next_cinema_ad":null}""", true)]
    public void Bad_date_fails_and_blank_date_is_empty(string reply, bool reads)
    {
        var r = WireReader.Parse<CinemaResult>(reply);
        Assert.Equal(reads, r != null);
        if (r != null)
            Assert.Equal(DateTime.MinValue, r.next_cinema_ad);
    }

    [Fact]
    public void Failure_names_the_field_but_not_the_reply_text()
    {
        Assert.False(WireReader.TryParse<UserResult>("""{"userData":{"token":"secret-token","user_id":"x"}}""", out _, out var error));
        // The error names the class and field, User.user_id, and not the JSON path, which would
        // begin with userData. The token stands before the bad value, so the reader has already
        // passed it when it fails.
        Assert.Contains("User.user_id", error);
        Assert.DoesNotContain("secret-token", error);
    }

    /// <summary>
    /// 1e400 is beyond float and double alike, and .NET's own parsing would turn it into infinity
    /// without an error, so the reader has to refuse it itself.
    /// </summary>
    [Theory]
    [InlineData("""{"cities":[{"stars":1e400}]}""")]
    [InlineData("""{"cities":[{"stars":"0.5"}]}""")]
    public void Float_out_of_range_or_as_text_fails(string reply) =>
        Assert.Null(WireReader.Parse<CityResult>(reply));

    /// <summary>
    /// This flag is sent as true, unlike is_admin in the login reply above, which is sent as the
    /// number 1.
    /// </summary>
    [Fact]
    public void Warehouse_full_flag_is_a_json_bool() =>
        Assert.True(WireReader.Parse<AuctionCartResult>("""{"warehouseFull":true}""")!.warehouseFull);
}
