/*
 * Turns a password into a salted hash and later checks a password by deriving again with the same
 * salt and iteration count. Callers must keep all three values together: another count gives
 * another hash, and Verify then returns false.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ironclash.Server.Services;

/// <summary>PBKDF2-SHA-256 with a random salt per password.</summary>
public static class PasswordHasher
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Hash, byte[] Salt) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, iterations), salt);
    }

    /// <summary>
    /// The comparison time does not reveal how many leading bytes match.
    /// </summary>
    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
