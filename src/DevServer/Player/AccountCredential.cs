using System.Security.Cryptography;
using System.Text;

namespace DevServer.Player;

/// <summary>
/// The proof that a login comes from the device an account was made on: a random credential the
/// server answers to the account's first login, which the device sends on every later one. The
/// server keeps only an HMAC-SHA256 of it keyed by a random salt of the account's own, and compares
/// in constant time.
/// </summary>
public static class AccountCredential
{
    /// <summary>Random bytes of a credential (128 bits), and of a salt.</summary>
    public const int Bytes = 16, SaltBytes = 16;
    /// <summary>Longest credential text a login may carry.</summary>
    public const int MaxLength = 128;

    /// <summary>A fresh credential: 32 hexadecimal digits from the system's cryptographic generator.</summary>
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Bytes));

    /// <summary>The salt and hash to store for a credential.</summary>
    public static (byte[] Salt, byte[] Hash) Protect(string credential)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Hash(credential, salt));
    }

    /// <summary>Whether a credential is the one a stored salt and hash were made from.</summary>
    public static bool Matches(string credential, byte[] salt, byte[] hash) =>
        CryptographicOperations.FixedTimeEquals(Hash(credential, salt), hash);

    static byte[] Hash(string credential, byte[] salt) => HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(credential));
}
