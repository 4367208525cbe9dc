using System.Security.Cryptography;

namespace Tarmaris.Backend.Store;

/// <summary>PBKDF2 (SHA-256) password hashes in the form "pbkdf2-sha256$iterations$salt$hash".</summary>
internal sealed class PasswordHasher(int iterations)
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly string _dummy = Create("not a password", iterations);

    public string Hash(string password) => Create(password, iterations);

    /// <summary>True for a stored hash made with fewer rounds than this hasher uses (or in a form it does not know).</summary>
    public bool NeedsRehash(string stored)
    {
        var parts = stored.Split('$');
        return parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out int n) || n < iterations;
    }

    private static string Create(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return $"pbkdf2-sha256${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// Checks a password; with no stored hash it still does the same work, so an unknown e-mail address
    /// takes as long to refuse as a wrong password.
    /// </summary>
    public bool Verify(string password, string? stored)
    {
        bool known = stored is not null;
        var parts = (stored ?? _dummy).Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out int n) || n <= 0)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, n, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected) && known;
    }
}
