namespace Ironclash.Platform.Http;

/// <summary>
/// One HTTP exchange as the game sees it. Its outcome is applied on the main thread at a frame start,
/// so a timed task that yields on it resumes on the main thread with every field set.
/// </summary>
public sealed class HttpRequest : IYieldInstruction
{
    private Action<HttpRequest>? _completed;

    internal HttpRequest(string method, string url, int number)
    {
        Method = method;
        Url = url;
        Number = number;
    }

    public string Method { get; }
    /// <summary>Its place among the service's requests, from 1: a recording names a reply by it.</summary>
    public int Number { get; }
    /// <summary>The address; for a request to a server still starting, only its path until the reply is applied.</summary>
    public string Url { get; private set; }
    public bool IsDone { get; private set; }

    public static implicit operator Wait(HttpRequest wait) => Wait.For(wait);
    /// <summary>The HTTP status, or 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>True when the request failed in transport (no connection, name not resolved, TLS).</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>The platform's error text of a transport failure; empty otherwise.</summary>
    public string Error { get; private set; } = "";
    /// <summary>The reply body as text; empty when none arrived.</summary>
    public string Body { get; private set; } = "";
    /// <summary>How long the server asked to wait before trying again (its "Retry-After"); null when it said nothing.</summary>
    public TimeSpan? RetryAfter { get; private set; }

    /// <summary>Runs on the main thread when the outcome is applied; at once if it already is.</summary>
    public event Action<HttpRequest> Completed
    {
        add
        {
            if (IsDone) { value(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Apply(int status, string body, bool networkError, string error, string? url = null, TimeSpan? retryAfter = null)
    {
        if (url is not null) { Url = url; }
        RetryAfter = retryAfter;
        StatusCode = status;
        Body = body;
        IsNetworkError = networkError;
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) { return; }
        foreach (Action<HttpRequest> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Error($"http: completion handler failed: {e}"); }
        }
    }
}
