using System.Text.RegularExpressions;

namespace Ironclash.Services;

/// <summary>
/// Where the account mails of this run go. The embedded server writes them as .eml files into its outbox;
/// a server elsewhere sends real mail, and then there is no folder to look into (<see cref="Outbox"/> null).
/// </summary>
public sealed class AccountMailbox
{
    public const string ConfirmPath = "/account/confirm";
    public const string ResetPath = "/account/reset";

    private static readonly Regex LinkPattern = new(@"https?://[^\s/]+(/account/(confirm|reset))\?token=[A-Za-z0-9_\-]+", RegexOptions.CultureInvariant);

    public AccountMailbox(string? outbox) => Outbox = outbox;

    /// <summary>The embedded server's outbox folder, or null when the mail went out for real.</summary>
    public string? Outbox { get; }

    public static AccountMailbox? Of(Engine engine) => engine.TryService<AccountMailbox>();

    /// <summary>The link of the newest outbox mail to <paramref name="address"/> whose link has this path; null when there is none.</summary>
    public Uri? LatestLink(string address, string path)
    {
        if (Outbox is null || !Directory.Exists(Outbox)) { return null; }
        string[] files;
        try { files = Directory.GetFiles(Outbox, "*.eml"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // the names start with the time of writing, so the newest sorts last
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = files.Length - 1; i >= 0; i--)
        {
            string text;
            try { text = File.ReadAllText(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (!IsAddressedTo(text, address)) { continue; }
            foreach (Match m in LinkPattern.Matches(text))
            {
                if (m.Groups[1].Value == path && Uri.TryCreate(m.Value, UriKind.Absolute, out var uri)) { return uri; }
            }
        }
        return null;
    }

    private static bool IsAddressedTo(string mail, string address)
    {
        foreach (var line in mail.Split('\n'))
        {
            string l = line.TrimEnd('\r');
            if (l.Length == 0) { return false; }
            if (l.StartsWith("To:", StringComparison.OrdinalIgnoreCase)) { return string.Equals(l[3..].Trim(), address, StringComparison.OrdinalIgnoreCase); }
        }
        return false;
    }
}
