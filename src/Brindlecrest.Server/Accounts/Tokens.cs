using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Brindlecrest.Server.Accounts;

/// <summary>Login tokens: 256 random bits, handed out once, kept only as their SHA-256.</summary>
public static class Tokens
{
    public const int MaxLength = 128;

    public static (string Token, byte[] Hash) Issue()
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return (token, Hash(token));
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
