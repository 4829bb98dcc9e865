using System.Text.RegularExpressions;

namespace Ironclash.Account;

/// <summary>The address check shared by the three account forms; the server applies the same pattern.</summary>
public static class TestEmail
{
    public const string MatchEmailPattern =
        @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    // the non-backtracking engine keeps a long address of many short labels linear
    private static readonly Regex Pattern = new(MatchEmailPattern, RegexOptions.CultureInvariant | RegexOptions.NonBacktracking);

    public static bool IsEmail(string? email) => email is not null && Pattern.IsMatch(email);

    // every character the pattern above takes somewhere: its word characters, the dot, the hyphen and the at sign
    private static readonly Regex OneCharacter = new(@"^[\w.@-]$", RegexOptions.CultureInvariant);

    /// <summary>Whether <paramref name="codepoint"/> can be part of an address the pattern (and so the server) takes; an address field refuses any other.</summary>
    public static bool CanAppear(int codepoint) =>
        System.Text.Rune.IsValid(codepoint) && OneCharacter.IsMatch(char.ConvertFromUtf32(codepoint));
}
