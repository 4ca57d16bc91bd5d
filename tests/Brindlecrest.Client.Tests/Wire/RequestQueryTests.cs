/*
 * Checks how a request address is put together and how its values are encoded. Build writes the
 * action first, then the parameters in their given order, and game_time last, passing values
 * through percent-encoding. The tests compare whole strings and also decode them again, so that
 * both the exact form and the meaning are covered.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Wire;

public class RequestQueryTests
{
    /// <summary>
    /// A space becomes %20 and not a plus sign, while a real plus becomes %2B. Letters outside
    /// ASCII are encoded byte by byte from UTF-8, so ż gives %C5%BC.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a&b=c", "a%26b%3Dc")]
    [InlineData("Zażółć gęślą", "Za%C5%BC%C3%B3%C5%82%C4%87%20g%C4%99%C5%9Bl%C4%85")]
    [InlineData("jan.kowalski+gra@example.com", "jan.kowalski%2Bgra%40example.com")]
    [InlineData("item[0]", "item%5B0%5D")]
    [InlineData("AZaz09-_.~", "AZaz09-_.~")]
    [InlineData("100%", "100%25")]
    [InlineData("", "")]
    public void Encodes_every_byte_but_the_unreserved(string text, string encoded)
    {
        Assert.Equal(encoded, RequestQuery.Encode(text));
        Assert.Equal(text, Uri.UnescapeDataString(encoded));
    }

    [Fact]
    public void Parameters_follow_the_action_in_order_and_game_time_comes_last()
    {
        var p = new OrderedDictionary<string, string> { ["user_id"] = "42", ["token"] = "t k", ["message"] = "a&b" };
        Assert.Equal(
            "http://h/api?action=send_message&user_id=42&token=t%20k&message=a%26b&game_time=7",
            RequestQuery.Build("http://h/api", "send_message", p, 7));
    }

    [Fact]
    public void No_parameters_give_base_action_and_game_time()
    {
        // Null and an empty set of parameters must give the same form, with no stray ampersand.
        Assert.Equal("http://h/api?action=get_game_tips&game_time=0", RequestQuery.Build("http://h/api", "get_game_tips", null, 0));
        Assert.Equal("http://h/api?action=get_game_tips&game_time=3", RequestQuery.Build("http://h/api", "get_game_tips", [], 3));
    }

    [Fact]
    public void Non_ascii_round_trips_through_the_query()
    {
        const string text = "Cześć! Łódź & co = 100% 🙂";
        var url = RequestQuery.Build("http://h/api", "send_message", new OrderedDictionary<string, string> { ["message"] = text }, 0);
        // The query is split at & and = before anything is decoded. The text contains both
        // characters, so leaving either one unencoded would cut the message short.
        var raw = new Uri(url).Query.TrimStart('?').Split('&').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(text, Uri.UnescapeDataString(raw["message"]));
        Assert.All(raw["message"], c => Assert.True(c < 128));
    }
}
