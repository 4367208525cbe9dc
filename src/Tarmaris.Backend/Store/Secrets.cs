using System.Security.Cryptography;
using System.Text;

namespace Tarmaris.Backend.Store;

/// <summary>Random ids and tokens, and the hashes under which tickets and tokens are stored.</summary>
internal static class Secrets
{
    /// <summary>A player or item-instance id: 16 upper-case hex digits.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>A session ticket or reset token: 256 random bits, URL-safe.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Only the hash of a ticket is stored, so a copy of the database opens no session.</summary>
    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
