/*
 * Pins GenericHelpers.CreateMD5 to known digests and to the way it handles letters outside ASCII.
 */
using Brindlecrest.Client.Core;

namespace Brindlecrest.Client.Tests.Core;

public sealed class GenericHelpersTests
{
    // The test suite of RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "D129A18044FE84F6E7F415F88991A92A")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void CreateMD5_matches_the_reference_digests(string input, string digest)
    {
        // The comparison is case-sensitive, so upper-case hex is part of the contract, and an
        // empty input must give a digest too.
        Assert.Equal(digest, GenericHelpers.CreateMD5(input));
    }

    [Fact]
    public void CreateMD5_turns_each_non_ascii_letter_into_a_question_mark()
    {
        // Both "ą" and "ł" become one "?" each; hashing the text as UTF-8 would give a different
        // digest.
        Assert.Equal(GenericHelpers.CreateMD5("h?s?o"), GenericHelpers.CreateMD5("hąsło"));
    }
}
