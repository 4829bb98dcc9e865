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
    private int _lastNumber;
    // a replay's schedule: the frame each numbered reply was applied at in the recording, and its status
    private Dictionary<int, (long Frame, int Status)>? _schedule;
    private List<(long Frame, int Number, int Status)> _due = [];
    private int _dueCursor;
    private readonly Dictionary<int, (HttpRequest Request, Outcome Outcome)> _held = [];
    private Action<string>? _differs;
    private long _frame;
    // a replay sends each request once the ones whose replies came back before its own, when recording,
    // have come back: the server then meets them in the recorded order, as a fresh one must to answer alike
    private readonly Dictionary<int, int> _arrivalRank = [];
    private readonly HashSet<int> _arrived = [];
    private readonly List<(int Number, Action Start)> _unsent = [];
    // requests the recorded run had made whose replies it never saw: numbers up to this one not in the schedule
    private int _unanswered;

    private readonly record struct Outcome(int Status, string Body, bool NetworkError, string Error, string? Url = null, TimeSpan? RetryAfter = null);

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

    /// <summary>Raised on the main thread as each reply is applied: its request's number and status (a recording writes them down).</summary>
    public event Action<HttpRequest>? ReplyApplied;

    /// <summary>How long a replay waits, at the frame a reply arrived in the recording, for that reply to come back.</summary>
    public TimeSpan ReplayWait { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Replays a recording's replies: each numbered reply is applied at the frame it was in the recording
    /// (held when it comes back sooner, waited for when later), and <paramref name="differs"/> hears of
    /// every reply whose status is not the recorded one, every recorded reply that never came, and every
    /// reply the recording does not have (those are applied when they come).
    /// </summary>
    public void ReplayReplies(IReadOnlyList<(long Frame, int Number, int Status)> recorded, Action<string> differs, int requestsMade = 0)
    {
        _unanswered = requestsMade;
        _schedule = [];
        foreach (var r in recorded) { _schedule[r.Number] = (r.Frame, r.Status); }
        for (int i = 0; i < recorded.Count; i++) { _arrivalRank.TryAdd(recorded[i].Number, i); }
        _due = [.. recorded.OrderBy(r => r.Frame)];
        _dueCursor = 0;
        _differs = differs;
    }

    private int NextNumber() => ++_lastNumber;

    /// <summary>The number of the last request made (0 before the first).</summary>
    public int LastRequestNumber => _lastNumber;

    /// <summary>A form POST; <paramref name="headers"/> are further request headers (names and values of plain ASCII).</summary>
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields, string? bearerToken = null,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        var request = new HttpRequest("POST", url, NextNumber());
        Send(request, FormMessage(url, FormEncoding.Encode(fields), headers), bearerToken);
        return request;
    }

    public HttpRequest Get(string url, string? bearerToken = null)
    {
        var request = new HttpRequest("GET", url, NextNumber());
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
        var request = new HttpRequest("POST", path, NextNumber());
        string body = FormEncoding.Encode(fields);
        SendLater(request, origin, path, url => FormMessage(url, body, headers), bearerToken);
        return request;
    }

    /// <summary>A GET to <paramref name="path"/> on a server whose origin is known later, as the form POST above.</summary>
    public HttpRequest Get(Task<string> origin, string path, string? bearerToken = null)
    {
        if (origin.IsCompletedSuccessfully) { return Get(origin.Result + path, bearerToken); }
        var request = new HttpRequest("GET", path, NextNumber());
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
        var request = new HttpRequest(method, url, NextNumber());
        Interlocked.Increment(ref _inFlight);
        _done.Enqueue((request, new Outcome(0, "", true, error)));
        return request;
    }

    private void Send(HttpRequest request, HttpRequestMessage message, string? bearerToken)
    {
        Prepare(message, bearerToken);
        Interlocked.Increment(ref _inFlight);
        Start(request.Number, () => _ = Task.Run(() => ExchangeAsync(request, message)));
    }

    private void Start(int number, Action start)
    {
        if (_schedule is null) { start(); return; }
        _unsent.Add((number, start));
        StartUnblocked();
    }

    private void StartUnblocked()
    {
        for (int i = 0; i < _unsent.Count; i++)
        {
            var (number, start) = _unsent[i];
            if (_arrivalRank.TryGetValue(number, out int rank) && WaitsForEarlier(rank)) { continue; }
            _unsent.RemoveAt(i--);
            start();
        }
    }

    // whether a request already made came back before this rank when recording and is not back yet
    private bool WaitsForEarlier(int rank)
    {
        foreach (var (other, otherRank) in _arrivalRank)
        {
            if (otherRank < rank && other <= _lastNumber && !_arrived.Contains(other)) { return true; }
        }
        return false;
    }

    private void SendLater(HttpRequest request, Task<string> origin, string path, Func<string, HttpRequestMessage> build, string? bearerToken)
    {
        Interlocked.Increment(ref _inFlight);
        Start(request.Number, () => _ = Task.Run(async () =>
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
        }));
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
                outcome = new Outcome((int)reply.StatusCode, body, false, "", resolvedUrl, RetryAfterOf(reply));
            }
        }
        catch (Exception e)
        {
            // any failure of the exchange is a transport failure to the game; nothing is thrown to callers
            outcome = new Outcome(0, "", true, ErrorText(e), resolvedUrl);
        }
        _done.Enqueue((request, outcome));
    }

    // "Retry-After" as seconds, or as a date told against the reply's own date (no clock of this machine is asked)
    private static TimeSpan? RetryAfterOf(HttpResponseMessage reply)
    {
        if (reply.Headers.RetryAfter is not { } after) { return null; }
        if (after.Delta is { } delta) { return delta < TimeSpan.Zero ? TimeSpan.Zero : delta; }
        if (after.Date is { } date && reply.Headers.Date is { } sent) { return date > sent ? date - sent : TimeSpan.Zero; }
        return null;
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
        if (_schedule is not null) { PumpReplay(); return; }
        while (_done.TryDequeue(out var item)) { ApplyOutcome(item); }
    }

    private void ApplyOutcome((HttpRequest Request, Outcome Outcome) item)
    {
        Interlocked.Decrement(ref _inFlight);
        var o = item.Outcome;
        item.Request.Apply(o.Status, o.Body, o.NetworkError, o.Error, o.Url, o.RetryAfter);
        ReplyApplied?.Invoke(item.Request);
    }

    private void PumpReplay()
    {
        var schedule = _schedule!;
        StartUnblocked();
        while (_done.TryDequeue(out var item))
        {
            _arrived.Add(item.Request.Number);
            if (schedule.ContainsKey(item.Request.Number)) { _held[item.Request.Number] = item; continue; }
            if (item.Request.Number <= _unanswered) { continue; } // the recorded run ended before this reply
            _differs?.Invoke($"reply {item.Request.Number} ({item.Request.Method} {PathOf(item.Request.Url)}) is not in the recording");
            ApplyOutcome(item);
        }
        while (_dueCursor < _due.Count && _due[_dueCursor].Frame <= _frame)
        {
            var (frame, number, status) = _due[_dueCursor++];
            if (!_held.Remove(number, out var item) && !WaitFor(number, out item))
            {
                _differs?.Invoke($"reply {number} (frame {frame}, status {status} in the recording) did not come back within {ReplayWait.TotalSeconds:0} s");
                continue;
            }
            if (item.Outcome.Status != status)
            {
                _differs?.Invoke($"reply {number} ({item.Request.Method} {PathOf(item.Request.Url)}) answered {item.Outcome.Status}, the recording had {status}");
            }
            ApplyOutcome(item);
        }
        StartUnblocked();
    }

    // a replay stands still until the reply the recording had at this frame is back
    private bool WaitFor(int number, out (HttpRequest Request, Outcome Outcome) found)
    {
        var until = DateTime.UtcNow + ReplayWait;
        while (DateTime.UtcNow < until)
        {
            while (_done.TryDequeue(out var item))
            {
                _arrived.Add(item.Request.Number);
                StartUnblocked();
                if (item.Request.Number == number) { found = item; return true; }
                if (_schedule!.ContainsKey(item.Request.Number)) { _held[item.Request.Number] = item; }
                else if (item.Request.Number <= _unanswered) { }
                else
                {
                    _differs?.Invoke($"reply {item.Request.Number} ({item.Request.Method} {PathOf(item.Request.Url)}) is not in the recording");
                    ApplyOutcome(item);
                }
            }
            if (number > _lastNumber) { break; } // never sent: the run went another way
            Thread.Sleep(1);
        }
        found = default;
        return false;
    }

    // the path alone: queries may hold an address or a token
    private static string PathOf(string url)
    {
        int q = url.IndexOf('?');
        string noQuery = q < 0 ? url : url[..q];
        return Uri.TryCreate(noQuery, UriKind.Absolute, out var u) ? u.AbsolutePath : noQuery;
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        _frame = engine.Time.FrameCount;
        Pump();
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _client.Dispose();
    }
}
