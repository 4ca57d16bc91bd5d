using System.Security.Cryptography;
using System.Text;

namespace Brindlecrest.Server.Accounts;

/// <summary>
/// The client sends a digest of the password, never the password; that digest is what must not leak,
/// so it is stored only as PBKDF2 with a per-user salt.
/// </summary>
public static class PasswordHasher
{
    public const int Iterations = 100_000;
    private const int SaltSize = 16;
    private const int HashSize = 32;

    public static HashedPassword Hash(string digest)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltSize);
        return new HashedPassword(Derive(digest, salt, Iterations), salt, Iterations);
    }

    public static bool Verify(string digest, HashedPassword stored) =>
        CryptographicOperations.FixedTimeEquals(stored.Hash, Derive(digest, stored.Salt, stored.Iterations));

    /// <summary>The digest the client makes of a typed password: MD5 of its ASCII bytes, 32 upper-case hex digits.</summary>
    public static string ClientDigest(string password) =>
        Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(password)));

    public static bool IsDigest(string text) => text.Length == 32 && text.All(Uri.IsHexDigit);

    private static byte[] Derive(string digest, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(digest.ToUpperInvariant()), salt, iterations, HashAlgorithmName.SHA256, HashSize);
}

/// <summary>A password digest as stored: PBKDF2 output, its salt and its iteration count.</summary>
public sealed record HashedPassword(byte[] Hash, byte[] Salt, int Iterations);
