/*
 * Hashes a request's concatenated text and refuses the request with 403 when the secret it sent
 * differs.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ironclash.Server.Protocol;

/// <summary>The SHA-1 request signatures, as lowercase hex, compared in constant time.</summary>
public static class Signature
{
    public static string Compute(string concatenation) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(concatenation)));

    public static void Verify(string concatenation, string secret)
    {
        var expected = Encoding.ASCII.GetBytes(Compute(concatenation));
        var given = Encoding.UTF8.GetBytes(secret);
        // The expected side is 40 lowercase hex characters; a secret of another length or in
        // uppercase compares as unequal.
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            throw new ApiRefusal(StatusCodes.Status403Forbidden, "bad signature");
    }
}
