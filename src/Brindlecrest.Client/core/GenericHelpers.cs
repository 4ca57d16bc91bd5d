using System.Security.Cryptography;
using System.Text;

namespace Brindlecrest.Client.Core;

public static class GenericHelpers
{
    /// <summary>
    /// The password digest the server expects: MD5 of the text as 7-bit ASCII (anything else becomes
    /// "?"), as 32 upper-case hexadecimal digits.
    /// </summary>
    public static string CreateMD5(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));
}
