using System.Security.Cryptography;
using System.Text;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Core;

public static class GenericHelpers
{
    /// <summary>
    /// The password digest the server expects: MD5 of the text as 7-bit ASCII (anything else becomes
    /// "?"), as 32 upper-case hexadecimal digits.
    /// </summary>
    public static string CreateMD5(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));

    /// <summary>The number of direct children of <paramref name="t"/> whose own active flag is set.</summary>
    public static int ChildCountActive(Node t) => t.Children.Count(child => child.ActiveSelf);
}
