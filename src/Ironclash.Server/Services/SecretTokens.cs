/*
 * Makes tokens of 43 URL-safe characters from 32 random bytes. Hash works on the token's text, not
 * on the decoded bytes, so a lookup must hash the exact string handed out.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ironclash.Server.Services;

/// <summary>Random single-purpose tokens; only their SHA-256 is ever stored.</summary>
public static class SecretTokens
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
