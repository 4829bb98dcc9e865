using System.Collections.Concurrent;

namespace Ironclash.Services.HouseAds;

/// <summary>
/// Our own ad network: it serves the house cards of assets/ads/ in the banner, interstitial and rewarded
/// formats. A load reads the catalogue on a worker thread and completes on the main thread once the
/// load time of <see cref="HouseAdSettings"/> has passed since the request; the settings can make loads
/// fail. Start-up completes on the worker thread, like a real network's, so its caller forwards it.
/// Cards rotate per format, so the game's seeded random is left alone.
/// </summary>
public sealed class HouseAdNetwork : IEngineSystem
{
    private readonly Engine _engine;
    private readonly string _cataloguePath;
    private readonly ConcurrentQueue<Arrival> _arrived = new();
    private readonly List<Arrival> _waiting = [];
    private readonly Dictionary<string, int> _rotation = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private IReadOnlyList<HouseAd>? _catalogue;
    private volatile bool _initialized;
    private int _inFlight;

    private sealed record Arrival(Action<HouseAd?, HouseAdError?> Done, HouseAd? Ad, HouseAdError? Error, double DueAt);

    public HouseAdNetwork(Engine engine, string? cataloguePath = null)
    {
        _engine = engine;
        _cataloguePath = cataloguePath ?? HouseAdCatalogue.DefaultPath;
    }

    /// <summary>The engine's network, created and registered on first use.</summary>
    public static HouseAdNetwork For(Engine engine)
    {
        var n = engine.TryService<HouseAdNetwork>();
        if (n is null)
        {
            n = new HouseAdNetwork(engine);
            engine.SetService(n);
        }
        return n;
    }

    public bool IsInitialized => _initialized;
    /// <summary>Request configuration: ads for children only.</summary>
    public bool TagForChildDirectedTreatment { get; set; }
    /// <summary>Request configuration: the highest content rating served ("G" = general audience).</summary>
    public string MaxAdContentRating { get; set; } = "";
    /// <summary>Loads requested and not yet completed.</summary>
    public int LoadsInFlight => _inFlight;

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread.</summary>
    public void Initialize(Action onComplete)
    {
        _ = Task.Run(() =>
        {
            try { Catalogue(); }
            catch (Exception e) { Log.Warn($"house ads: catalogue not readable at start-up: {e.Message}"); }
            _initialized = true;
            onComplete();
        });
    }

    /// <summary>
    /// Loads a card of <paramref name="format"/>; <paramref name="done"/> gets the card or the error on the main thread.
    /// Cards that promise a mode of <paramref name="shutModes"/> are passed over (<see cref="HouseAdOffer.Serves"/>).
    /// </summary>
    public void Load(string format, Action<HouseAd?, HouseAdError?> done, IReadOnlySet<string>? shutModes = null)
    {
        var settings = HouseAdSettings.Read(_engine.Store);
        double due = _engine.Time.UnscaledTime + settings.LoadSeconds;
        int turn = _rotation.GetValueOrDefault(format);
        _rotation[format] = turn + 1;
        _inFlight++;
        _ = Task.Run(() =>
        {
            HouseAd? ad = null;
            HouseAdError? error = null;
            try
            {
                if (settings.Fails(format)) { error = new HouseAdError($"Request failed: {format} loads are switched off (ads-fail)"); }
                else if (format != HouseAdFormat.Banner && settings.Fails(HouseAdFormat.NoFill)) { }
                else
                {
                    var cards = Catalogue().Where(a => a.Serves(format) && (shutModes is null || HouseAdOffer.Serves(a, format, shutModes))).ToList();
                    if (cards.Count == 0) { error = new HouseAdError($"No fill: the catalogue has no {format} card"); }
                    else { ad = cards[turn % cards.Count]; }
                }
            }
            catch (Exception e) { error = new HouseAdError("Network error: " + e.Message); }
            _arrived.Enqueue(new Arrival(done, ad, error, due));
        });
    }

    private IReadOnlyList<HouseAd> Catalogue()
    {
        lock (_gate)
        {
            return _catalogue ??= HouseAdCatalogue.Read(_cataloguePath);
        }
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        while (_arrived.TryDequeue(out var a)) { _waiting.Add(a); }
        if (_waiting.Count == 0) { return; }
        double now = engine.Time.UnscaledTime;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var a = _waiting[i];
            if (a.DueAt > now + 1e-6) { continue; }
            _waiting.RemoveAt(i--);
            _inFlight--;
            try { a.Done(a.Ad, a.Error); }
            catch (Exception e) { Log.Error($"house ads: load completion failed: {e}"); }
        }
    }
}
