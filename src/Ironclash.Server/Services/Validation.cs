using System.Text.RegularExpressions;
using Ironclash.Server.Protocol;

namespace Ironclash.Server.Services;

/// <summary>Shape checks of the identity and account fields.</summary>
public static class Validation
{
    public const int MaxDeviceIdLength = 128;
    public const int MaxEmailLength = 254;

    // The same address rule the game's forms apply, so nothing the game accepts is refused here. The backtracking
    // engine needs exponential time on addresses of many short labels; this engine is linear in the input.
    private static readonly Regex EmailPattern = new(@"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$", RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    public static bool IsEmail(string value) => value.Length <= MaxEmailLength && EmailPattern.IsMatch(value);

    public static string Email(string value) =>
        IsEmail(value) ? value : throw ApiRefusal.BadRequest("malformed e-mail");

    // Printable ASCII without the characters that would break the GET path the game builds from it.
    public static string DeviceId(string value)
    {
        if (value.Length is 0 or > MaxDeviceIdLength || value.Any(c => c is <= ' ' or > '~' or '/' or '\\' or '?' or '#' or '%' or '@'))
            throw ApiRefusal.BadRequest("malformed device id");
        return value;
    }
}
