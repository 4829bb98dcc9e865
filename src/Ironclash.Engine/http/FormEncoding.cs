using System.Text;

namespace Ironclash.Platform.Http;

/// <summary>
/// application/x-www-form-urlencoded bodies: each name and value is escaped as <see cref="Uri.EscapeDataString"/>
/// does (UTF-8, unreserved A-Z a-z 0-9 - . _ ~ kept, everything else %XX in upper case), then a space
/// (%20) becomes '+'; pairs are joined by '&amp;' in the given order. Same bytes as the framework's form content.
/// </summary>
public static class FormEncoding
{
    public static string Encode(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) { sb.Append('&'); }
            sb.Append(Escape(fields[i].Key)).Append('=').Append(Escape(fields[i].Value));
        }
        return sb.ToString();
    }

    public static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}
