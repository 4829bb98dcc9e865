namespace Ironclash.Profile;

/// <summary>
/// Where the game server lives and the two texts shared with it for request signatures: the signing
/// constant (one character) and the coin signing word (five letters). Values come from configuration.
/// </summary>
public sealed class GameServerSettings
{
    public GameServerSettings(string baseAddress, string signingConstant, string coinWord)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("the game server address must be an absolute http(s) origin", nameof(baseAddress));
        }
        if (signingConstant is not { Length: 1 })
        {
            throw new ArgumentException("the signing constant is one character", nameof(signingConstant));
        }
        if (coinWord is not { Length: 5 } || !coinWord.All(char.IsLetter))
        {
            throw new ArgumentException("the coin signing word is five letters", nameof(coinWord));
        }
        BaseAddress = baseAddress.TrimEnd('/');
        SigningConstant = signingConstant;
        CoinWord = coinWord;
    }

    /// <summary>When set, there is no server this run: no request is sent, each completes as a transport failure with this text.</summary>
    public string? OfflineReason { get; init; }

    /// <summary>Scheme and host (and port), without a trailing slash.</summary>
    public string BaseAddress { get; }
    public string SigningConstant { get; }
    public string CoinWord { get; }
}
