/*
 * Pins how PlayerText makes written text fit to draw: Plain replaces or drops characters and cuts
 * long text, while Rich also escapes markup.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Core;

public sealed class PlayerTextTests
{
    // What a player may have written, and the letters every other player's screen draws of it.
    [Theory]
    [InlineData("Hello there", "Hello there")]
    [InlineData("   ", "   ")]
    [InlineData("tab\there\r\nnew\u0000line\u0085", "tab here  new line ")]
    [InlineData("\u202Eevil\u202C \u200Fmark\u200E \u2066iso\u2069 zero\u200Bwidth\uFEFF", "evil mark iso zerowidth")]
    [InlineData("line\u2028para\u2029end", "line para end")]
    [InlineData("private\uE000use \U0010FFFD", "privateuse ")]
    [InlineData("Zażółć gęślą jaźń", "Zażółć gęślą jaźń")]
    [InlineData(null, "")]
    public void Control_and_invisible_characters_are_not_drawn(string? written, string shown)
    {
        // Line breaks and control characters each become one space, so "\r\n" gives two; direction
        // marks, zero-width and private-use characters vanish.
        Assert.Equal(shown, PlayerText.Plain(written));
    }

    [Fact]
    public void A_long_text_is_cut_after_the_letters_a_label_holds()
    {
        var huge = string.Concat(Enumerable.Repeat("abcdefghij", 10_240));

        Assert.Equal(huge[..PlayerText.MaxShown] + PlayerText.Cut, PlayerText.Plain(huge));
        // A text of exactly MaxShown letters gets no cut mark.
        Assert.Equal(huge[..PlayerText.MaxShown], PlayerText.Plain(huge[..PlayerText.MaxShown]));
        // Letters, not UTF-16 halves: a text of emoji is cut between them.
        var emoji = string.Concat(Enumerable.Repeat("\U0001F600", PlayerText.MaxShown + 1));
        Assert.Equal(string.Concat(Enumerable.Repeat("\U0001F600", PlayerText.MaxShown)) + PlayerText.Cut, PlayerText.Plain(emoji));
    }

    [Fact]
    public void Rich_text_is_cleaned_and_escaped()
    {
        // Only "<" and "&" are escaped, so a written "&lt;" shows as typed; the direction mark
        // vanishes and the newline becomes a space.
        Assert.Equal("&lt;b>x&lt;/b> &amp;lt; ", PlayerText.Rich("<b>x</b> &lt;\u202E\n"));
    }
}
