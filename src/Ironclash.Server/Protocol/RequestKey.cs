using System.Security.Cryptography;
using System.Text;

namespace Ironclash.Server.Protocol;

/// <summary>
/// A granting call's <c>Idempotency-Key</c>: the client makes one per action (one battle result, one claim) and sends
/// it with the first report and every retry. Stored as a hash with the request's field print, per player.
/// </summary>
public readonly record struct RequestKey(byte[] KeyHash, byte[] Print)
{
    public const string Header = "Idempotency-Key";
    public const int MaxLength = 128;

    /// <summary>The request's key, or null when it carries none (then the call behaves as it always has).</summary>
    public static RequestKey? From(HttpRequest request, FormBody form)
    {
        var values = request.Headers[Header];
        if (values.Count == 0)
            return null;
        if (values.Count > 1)
            throw ApiRefusal.BadRequest("more than one Idempotency-Key");
        var key = values[0]!.Trim();
        // Sent as a structured-field string ("...") or bare.
        if (key.Length >= 2 && key[0] == '"' && key[^1] == '"')
            key = key[1..^1];
        if (key.Length is 0 or > MaxLength || !key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.' or ':'))
            throw ApiRefusal.BadRequest("malformed Idempotency-Key");
        return new RequestKey(SHA256.HashData(Encoding.ASCII.GetBytes(key)), form.Fingerprint());
    }
}
