namespace Ironclash.Profile;

/// <summary>
/// Where the game server lives and the two texts shared with it for request signatures: the signing
/// constant (one character) and the coin signing word (five letters). Values come from configuration.
/// The address may come later than the texts: the embedded server starts beside the loader, and
/// requests made before it is up wait for it.
/// </summary>
public sealed class GameServerSettings
{
    public GameServerSettings(string baseAddress, string signingConstant, string coinWord)
        : this(Task.FromResult(baseAddress), signingConstant, coinWord)
    {
    }

    public GameServerSettings(Task<string> baseAddress, string signingConstant, string coinWord)
    {
        if (signingConstant is not { Length: 1 })
        {
            throw new ArgumentException("the signing constant is one character", nameof(signingConstant));
        }
        if (coinWord is not { Length: 5 } || !coinWord.All(char.IsLetter))
        {
            throw new ArgumentException("the coin signing word is five letters", nameof(coinWord));
        }
        // an address known now is checked now; one that comes later fails the requests that wait for it
        Origin = baseAddress.IsCompletedSuccessfully
            ? Task.FromResult(Checked(baseAddress.Result))
            : baseAddress.ContinueWith(t => Checked(t.GetAwaiter().GetResult()), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        SigningConstant = signingConstant;
        CoinWord = coinWord;
    }

    /// <summary>When set, there is no server this run: no request is sent, each completes as a transport failure with this text.</summary>
    public string? OfflineReason { get; init; }

    /// <summary>Scheme and host (and port), without a trailing slash, once known.</summary>
    public Task<string> Origin { get; }
    /// <summary>The origin if it is known yet, otherwise empty.</summary>
    public string BaseAddress => Origin.IsCompletedSuccessfully ? Origin.Result : "";
    public string SigningConstant { get; }
    public string CoinWord { get; }

    private static string Checked(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("the game server address must be an absolute http(s) origin", nameof(baseAddress));
        }
        return baseAddress.TrimEnd('/');
    }
}
