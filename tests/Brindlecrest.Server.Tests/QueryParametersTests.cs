/*
 * Tests QueryParameters.Parse directly, without a server, for the error codes of malformed queries
 * and for correct decoding.
 */
using Brindlecrest.Server.Protocol;

namespace Brindlecrest.Server.Tests;

public sealed class QueryParametersTests
{
    /// <summary>
    /// A lone %C3 is an unfinished character, and %ED%A0%80 encodes a surrogate, which UTF-8
    /// forbids.
    /// </summary>
    [Theory]
    [InlineData("?name=ab%ZZ", "BAD_ESCAPE")]
    [InlineData("?name=ab%4", "BAD_ESCAPE")]
    [InlineData("?name=%", "BAD_ESCAPE")]
    [InlineData("?name=%C3", "NOT_UTF8")]
    [InlineData("?name=%ED%A0%80", "NOT_UTF8")]
    [InlineData("?name=\u00e9", "NOT_UTF8")]
    [InlineData("?a=1&a=1", "DUPLICATE_PARAMETER:a")]
    public void Malformed_queries_are_refused(string query, string code) =>
        Assert.Equal(code, Assert.Throws<ApiException>(() => QueryParameters.Parse(query)).Code);

    [Fact]
    public void Escapes_and_plus_decode_to_the_sent_text()
    {
        // Keys are decoded too, so item%5B0%5D is read as item[0]; "flag" without "=" counts as
        // empty.
        var query = QueryParameters.Parse("?msg=a%20b+c%26d%3De%C5%BC&item%5B0%5D=7&empty=&flag");
        Assert.Equal("a b c&d=eż", query.Text("msg", 100));
        Assert.Equal(7, query.Int("item[0]", 1, 10));
        Assert.Equal("", query.Text("empty", 10));
        Assert.Equal("", query.Text("flag", 10));
    }
}
