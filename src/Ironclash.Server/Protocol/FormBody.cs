using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironclash.Server.Protocol;

/// <summary>
/// A strictly parsed application/x-www-form-urlencoded body: strict UTF-8, no duplicate names,
/// bounded field length, and every field must be consumed by the handler.
/// </summary>
public sealed class FormBody
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    // each field's value and whether the handler has taken it, and how many it has taken
    private readonly Dictionary<string, (string Value, bool Used)> _fields;
    private int _used;

    private FormBody(Dictionary<string, (string Value, bool Used)> fields) => _fields = fields;

    public static async Task<FormBody> ReadAsync(HttpRequest request, long maxBytes, int maxFieldLength)
    {
        var contentType = request.ContentType;
        if (contentType is not null &&
            !contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            throw new ApiRefusal(StatusCodes.Status415UnsupportedMediaType, "form body expected");
        if (request.ContentLength > maxBytes)
            throw new ApiRefusal(StatusCodes.Status413PayloadTooLarge, "body too large");

        // A lent buffer the size of the announced body (one more byte, so its end is read in the same call when
        // the announcement is true), grown when the body is longer.
        var buffer = ArrayPool<byte>.Shared.Rent(request.ContentLength is { } announced ? (int)announced + 1 : 1024);
        var length = 0;
        try
        {
            try
            {
                int read;
                while ((read = await request.Body.ReadAsync(buffer.AsMemory(length))) > 0)
                {
                    length += read;
                    if (length > maxBytes)
                        throw new ApiRefusal(StatusCodes.Status413PayloadTooLarge, "body too large");
                    if (length == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                }
            }
            catch (BadHttpRequestException e) when (e.StatusCode is >= 400 and < 500)
            {
                throw new ApiRefusal(e.StatusCode, "body unreadable");
            }
            // Malformed framing (e.g. a chunk size beyond any limit) or a connection that breaks mid-body is the sender's fault.
            catch (Exception e) when (e is not ApiRefusal)
            {
                throw ApiRefusal.BadRequest("body unreadable");
            }
            return Parse(buffer.AsSpan(0, length), maxFieldLength);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static FormBody Parse(ReadOnlySpan<byte> body, int maxFieldLength)
    {
        if (body.IsEmpty)
            throw ApiRefusal.BadRequest("empty body");
        var fields = new Dictionary<string, (string Value, bool Used)>(body.Count((byte)'&') + 1, StringComparer.Ordinal);
        foreach (var range in body.Split((byte)'&'))
        {
            var pair = body[range];
            var eq = pair.IndexOf((byte)'=');
            if (eq <= 0)
                throw ApiRefusal.BadRequest("malformed pair");
            var name = Decode(pair[..eq]);
            var value = Decode(pair[(eq + 1)..]);
            if (name.Length > 64 || value.Length > maxFieldLength)
                throw ApiRefusal.BadRequest("field too long");
            if (HasControl(name) || HasControl(value))
                throw ApiRefusal.BadRequest("control character in field");
            if (!fields.TryAdd(name, (value, false)))
                throw ApiRefusal.BadRequest("duplicate field");
        }
        return new FormBody(fields);
    }

    // Percent-escapes are decoded to bytes before the strict UTF-8 decode, so escaped invalid UTF-8 is caught too.
    private static string Decode(ReadOnlySpan<byte> escaped)
    {
        if (escaped.IndexOfAny((byte)'+', (byte)'%') < 0)
            return Utf8(escaped);
        // decoding only shortens: the escaped length is enough
        var lent = escaped.Length > 256 ? ArrayPool<byte>.Shared.Rent(escaped.Length) : null;
        var bytes = lent is null ? stackalloc byte[256] : lent;
        try
        {
            var n = 0;
            for (var i = 0; i < escaped.Length; i++)
            {
                var b = escaped[i];
                if (b == (byte)'+')
                    bytes[n++] = (byte)' ';
                else if (b == (byte)'%')
                {
                    if (i + 2 >= escaped.Length || !IsHex((char)escaped[i + 1]) || !IsHex((char)escaped[i + 2]))
                        throw ApiRefusal.BadRequest("malformed escape");
                    bytes[n++] = (byte)(HexValue(escaped[i + 1]) * 16 + HexValue(escaped[i + 2]));
                    i += 2;
                }
                else
                    bytes[n++] = b;
            }
            return Utf8(bytes[..n]);
        }
        finally
        {
            if (lent is not null)
                ArrayPool<byte>.Shared.Return(lent);
        }
    }

    private static string Utf8(ReadOnlySpan<byte> bytes)
    {
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw ApiRefusal.BadRequest("field is not UTF-8"); }
    }

    // char.IsControl's ranges, without an enumerator per field
    private static bool HasControl(string text) =>
        text.AsSpan().IndexOfAnyInRange('\u0000', '\u001f') >= 0 || text.AsSpan().IndexOfAnyInRange('\u007f', '\u009f') >= 0;

    /// <summary>
    /// Valid only after IsHex has passed. Setting bit 0x20 lowers a letter, so 'F' becomes 'f' and
    /// gives 5 + 10 = 15.
    /// </summary>
    private static int HexValue(byte c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static bool IsHex(char c) => char.IsAsciiHexDigit(c);

    public bool Has(string name) => _fields.ContainsKey(name);

    public string Text(string name)
    {
        ref var field = ref CollectionsMarshal.GetValueRefOrNullRef(_fields, name);
        if (Unsafe.IsNullRef(ref field))
            throw ApiRefusal.BadRequest($"missing field {name}");
        if (!field.Used)
        {
            field.Used = true;
            _used++;
        }
        return field.Value;
    }

    public int Integer(string name)
    {
        var text = Text(name);
        // The ten characters include the sign, so negatives have at most nine digits. A plus sign,
        // spaces and a lone '-' are refused.
        if (text.Length is 0 or > 10 || !text.All(char.IsAsciiDigit) && !(text[0] == '-' && text.Length > 1 && text[1..].All(char.IsAsciiDigit)))
            throw ApiRefusal.BadRequest($"field {name} is not an integer");
        // 2147483648 passes the shape check but overflows int here.
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value))
            throw ApiRefusal.BadRequest($"field {name} is out of range");
        return value;
    }

    /// <summary>
    /// SHA-256 of the fields in name order, so a repeated request with the same fields has the same print in any
    /// field order; tells a retry from another request sent under the same Idempotency-Key.
    /// </summary>
    public byte[] Fingerprint()
    {
        var text = new StringBuilder();
        foreach (var (name, field) in _fields.OrderBy(f => f.Key, StringComparer.Ordinal))
            text.Append(name.Length).Append(':').Append(name).Append(field.Value.Length).Append(':').Append(field.Value);
        return System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>Refuses bodies that carry fields the request does not define.</summary>
    public void EnsureAllUsed()
    {
        if (_used != _fields.Count)
            throw ApiRefusal.BadRequest("unexpected field");
    }
}
