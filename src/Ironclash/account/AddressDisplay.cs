namespace Ironclash.Account;

/// <summary>How an e-mail address is shown in running text: whole when short, else its start and its domain around an ellipsis, so a long one (up to 254 characters can be typed) never runs off its panel.</summary>
public static class AddressDisplay
{
    public const int MaxShown = 30;

    public static string Short(string address)
    {
        if (address.Length <= MaxShown) { return address; }
        int at = address.LastIndexOf('@');
        string domain = at > 0 && address.Length - at <= MaxShown / 2 ? address[at..] : "";
        int head = MaxShown - 1 - domain.Length;
        // never split a surrogate pair
        if (char.IsHighSurrogate(address[head - 1])) { head--; }
        return address[..head] + "…" + domain;
    }
}
