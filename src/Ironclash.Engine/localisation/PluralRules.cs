using System.Globalization;
using System.Text;

namespace Ironclash.Platform.Localisation;

/// <summary>
/// The cardinal plural rules of the game's languages (CLDR) and the plural choices of its texts. A text
/// counts with a choice "{N|one:form|few:form|many:form|other:form}": the form whose category the rule
/// of the text's language gives argument N; "other" is the fallback of every choice. A language without
/// a row of its own counts as English does.
/// </summary>
public static class PluralRules
{
    // n is the absolute value, i its integer digits, v the number of visible fraction digits
    private static readonly Dictionary<string, Func<decimal, long, int, PluralCategory>> Rules = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = OneForSingleInteger,
        ["de"] = OneForSingleInteger,
        ["ru"] = (_, i, v) =>
        {
            if (v != 0) { return PluralCategory.Other; }
            long mod10 = i % 10, mod100 = i % 100;
            if (mod10 == 1 && mod100 != 11) { return PluralCategory.One; }
            if (mod10 is >= 2 and <= 4 && mod100 is < 12 or > 14) { return PluralCategory.Few; }
            return PluralCategory.Many;
        },
    };

    private static PluralCategory OneForSingleInteger(decimal n, long i, int v) => i == 1 && v == 0 ? PluralCategory.One : PluralCategory.Other;

    /// <summary>The category of a count in a language (its code, such as "ru" or "de-AT").</summary>
    public static PluralCategory Of(string locale, decimal count)
    {
        string language = locale.Split('-', '_')[0];
        var rule = Rules.GetValueOrDefault(language) ?? Rules["en"];
        decimal n = Math.Abs(count);
        long i = (long)decimal.Truncate(n);
        // visible fraction digits as the number is written: 1.50 has two
        int v = (decimal.GetBits(n)[3] >> 16) & 0xFF;
        return rule(n, i, v);
    }

    /// <summary>Whether a text holds a plural choice.</summary>
    public static bool HasChoice(string pattern) => pattern.Contains('|', StringComparison.Ordinal);

    /// <summary>Replaces each plural choice of <paramref name="pattern"/> by the form its argument's count asks for; the rest is left for string.Format.</summary>
    public static string Choose(string locale, string pattern, IReadOnlyList<object?> args)
    {
        if (!HasChoice(pattern)) { return pattern; }
        var sb = new StringBuilder(pattern.Length);
        int pos = 0;
        while (pos < pattern.Length)
        {
            int open = pattern.IndexOf('{', pos);
            if (open < 0) { break; }
            int close = pattern.IndexOf('}', open);
            int bar = pattern.IndexOf('|', open);
            if (close < 0) { break; }
            if (open + 1 < pattern.Length && pattern[open + 1] == '{')
            {
                // an escaped brace stays for string.Format
                sb.Append(pattern, pos, open + 2 - pos);
                pos = open + 2;
                continue;
            }
            if (bar < 0 || bar > close || !int.TryParse(pattern.AsSpan(open + 1, bar - open - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                sb.Append(pattern, pos, close + 1 - pos);
                pos = close + 1;
                continue;
            }
            sb.Append(pattern, pos, open - pos);
            var category = index < args.Count && ToDecimal(args[index]) is { } count ? Of(locale, count) : PluralCategory.Other;
            sb.Append(Form(pattern.AsSpan(bar + 1, close - bar - 1), category));
            pos = close + 1;
        }
        sb.Append(pattern, pos, pattern.Length - pos);
        return sb.ToString();
    }

    private static string Form(ReadOnlySpan<char> choice, PluralCategory category)
    {
        string wanted = Name(category);
        string? other = null;
        foreach (var range in choice.Split('|'))
        {
            var form = choice[range];
            int colon = form.IndexOf(':');
            if (colon < 0) { continue; }
            var name = form[..colon].Trim();
            if (name.Equals(wanted, StringComparison.Ordinal)) { return form[(colon + 1)..].ToString(); }
            if (name.Equals("other", StringComparison.Ordinal)) { other = form[(colon + 1)..].ToString(); }
        }
        return other ?? "";
    }

    private static string Name(PluralCategory c) => c switch
    {
        PluralCategory.Zero => "zero",
        PluralCategory.One => "one",
        PluralCategory.Two => "two",
        PluralCategory.Few => "few",
        PluralCategory.Many => "many",
        _ => "other",
    };

    private static decimal? ToDecimal(object? value) => value switch
    {
        int x => x,
        long x => x,
        short x => x,
        byte x => x,
        uint x => x,
        decimal x => x,
        // a float counts as the number it shows: 1.5 has a fraction, 2.0 has none
        float x => decimal.Parse(x.ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture),
        double x => decimal.Parse(x.ToString(CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture),
        string s when decimal.TryParse(s, NumberStyles.Number, CultureInfo.InvariantCulture, out var d) => d,
        _ => null,
    };
}
