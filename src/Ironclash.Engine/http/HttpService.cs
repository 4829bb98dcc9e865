using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Ironclash.Platform.Http;

/// <summary>
/// The HTTP client of the game: form POSTs and GETs through one pooled client, with no client-side
/// timeout and without the 100-continue handshake. Exchanges run on the thread pool; their outcomes
/// are queued and applied at the next frame start on the main thread. Bodies and tokens are never logged.
/// </summary>
public sealed class HttpService : IEngineSystem, IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<(HttpRequest Request, Outcome Outcome)> _done = new();
    private readonly CancellationTokenSource _shutdown = new();
    private int _inFlight;

    private readonly record struct Outcome(int Status, string Body, bool NetworkError, string Error, string? Url = null);

    public HttpService(HttpMessageHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.ExpectContinue = false;
    }

    /// <summary>Creates the service and registers it on the engine.</summary>
    public static HttpService Install(Engine engine)
    {
        var http = new HttpService();
        engine.SetService(http);
        return http;
    }

    /// <summary>Exchanges started and not yet applied.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Exchanges whose outcome has come back and waits for the next frame start.</summary>
    public int Arrived => _done.Count;

    /// <summary>A form POST; <paramref name="headers"/> are further request headers (names and values of plain ASCII).</summary>
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, string? bearerToken = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        var request = new HttpRequest("POST", url);
        Send(request, FormMessage(url, FormEncoding.Encode(fields), headers), bearerToken);
        return request;
    }

    public HttpRequest Get(string url, string? bearerToken = null)
    {
        var request = new HttpRequest("GET", url);
        Send(request, new HttpRequestMessage(HttpMethod.Get, url), bearerToken);
        return request;
    }

    /// <summary>
    /// A form POST to <paramref name="path"/> on a server whose origin is known only once
    /// <paramref name="origin"/> completes (one still starting): the exchange waits for it. A failed
    /// origin is a transport failure of the request.
    /// </summary>
    public HttpRequest PostForm(Task<string> origin, string path, IReadOnlyList<KeyValuePair<string, string>> fields, string? bearerToken = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        if (origin.IsCompletedSuccessfully) { return PostForm(origin.Result + path, fields, bearerToken, headers); }
        var request = new HttpRequest("POST", path);
        string body = FormEncoding.Encode(fields);
        SendLater(request, origin, path, url => FormMessage(url, body, headers), bearerToken);
        return request;
    }

    /// <summary>A GET to <paramref name="path"/> on a server whose origin is known later, as the form POST above.</summary>
    public HttpRequest Get(Task<string> origin, string path, string? bearerToken = null)
    {
        if (origin.IsCompletedSuccessfully) { return Get(origin.Result + path, bearerToken); }
        var request = new HttpRequest("GET", path);
        SendLater(request, origin, path, url => new HttpRequestMessage(HttpMethod.Get, url), bearerToken);
        return request;
    }

    private static HttpRequestMessage FormMessage(string url, string body, IReadOnlyList<KeyValuePair<string, string>>? headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(body, Encoding.ASCII, "application/x-www-form-urlencoded"),
        };
        // the form type takes no charset parameter
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        foreach (var (name, value) in headers ?? []) { message.Headers.Add(name, value); }
        return message;
    }

    /// <summary>A request that is not sent: it completes at the next frame start as a transport failure.</summary>
    public HttpRequest Refused(string method, string url, string error)
    {
        var request = new HttpRequest(method, url);
        Interlocked.Increment(ref _inFlight);
        _done.Enqueue((request, new Outcome(0, "", true, error)));
        return request;
    }

    private void Send(HttpRequest request, HttpRequestMessage message, string? bearerToken)
    {
        Prepare(message, bearerToken);
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => ExchangeAsync(request, message));
    }

    private void SendLater(HttpRequest request, Task<string> origin, string path, Func<string, HttpRequestMessage> build, string? bearerToken)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            string url;
            try { url = await origin.WaitAsync(_shutdown.Token).ConfigureAwait(false) + path; }
            catch (Exception e)
            {
                _done.Enqueue((request, new Outcome(0, "", true, ErrorText(e))));
                return;
            }
            var message = build(url);
            Prepare(message, bearerToken);
            await ExchangeAsync(request, message, url).ConfigureAwait(false);
        });
    }

    private static void Prepare(HttpRequestMessage message, string? bearerToken)
    {
        message.Headers.ExpectContinue = false;
        if (!string.IsNullOrEmpty(bearerToken)) { message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken); }
    }

    private async Task ExchangeAsync(HttpRequest request, HttpRequestMessage message, string? resolvedUrl = null)
    {
        Outcome outcome;
        try
        {
            using (message)
            using (var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, _shutdown.Token).ConfigureAwait(false))
            {
                string body = await reply.Content.ReadAsStringAsync(_shutdown.Token).ConfigureAwait(false);
                outcome = new Outcome((int)reply.StatusCode, body, false, "", resolvedUrl);
            }
        }
        catch (Exception e)
        {
            // any failure of the exchange is a transport failure to the game; nothing is thrown to callers
            outcome = new Outcome(0, "", true, ErrorText(e), resolvedUrl);
        }
        _done.Enqueue((request, outcome));
    }

    private static string ErrorText(Exception e) => e switch
    {
        OperationCanceledException => "Request aborted",
        HttpRequestException { InnerException: System.Net.Sockets.SocketException s } => s.Message,
        _ => e.Message,
    };

    /// <summary>Applies finished exchanges; called at every frame start (and by tools without a frame loop).</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var item))
        {
            Interlocked.Decrement(ref _inFlight);
            var o = item.Outcome;
            item.Request.Apply(o.Status, o.Body, o.NetworkError, o.Error, o.Url);
        }
    }

    void IEngineSystem.FrameStart(Engine engine) => Pump();

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
    }
}
