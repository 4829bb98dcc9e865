/*
 * Imitates the start-up of a video ad network by answering each request from a later frame instead
 * of inside the call. Initialize settles the outcome from the ad settings and stores it with a due
 * time; FrameStart checks that time and calls the listener. For creates the instance on first use
 * and registers it with the engine as a service.
 */
namespace Ironclash.Services.HouseAds;

/// <summary>
/// The second video network, which the game only starts. It answers on the main thread a moment after
/// <see cref="Initialize"/>; "videoinit" in "ads-fail" makes every start-up fail.
/// </summary>
public sealed class HouseVideoNetwork : IEngineSystem
{
    public const float AnswerSeconds = 0.5f;

    private readonly Engine _engine;
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// A single slot: a second Initialize before the answer replaces the first request, whose
    /// listener is then not called.
    /// </summary>
    private (double At, IHouseVideoListener Listener, bool Fails)? _pending;

    public HouseVideoNetwork(Engine engine) => _engine = engine;

    public static HouseVideoNetwork For(Engine engine)
    {
        var n = engine.TryService<HouseVideoNetwork>();
        if (n is null)
        {
            n = new HouseVideoNetwork(engine);
            engine.SetService(n);
        }
        return n;
    }

    public bool IsInitialized { get; private set; }
    public int InitializeAttempts { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>Metadata entries by "category.entry" ("privacy.mode").</summary>
    public IReadOnlyDictionary<string, string> MetaData => _metaData;

    public void SetMetaData(string category, string entry, string value) => _metaData[category + "." + entry] = value;

    public void Initialize(string gameId, bool testMode, IHouseVideoListener listener)
    {
        InitializeAttempts++;
        GameId = gameId;
        TestMode = testMode;
        // Settled now, so changing "ads-fail" during the wait does not alter this answer.
        bool fails = HouseAdSettings.Read(_engine.Store).Fails(HouseAdFormat.VideoInit);
        _pending = (_engine.Time.UnscaledTime + AnswerSeconds, listener, fails);
    }

    void IEngineSystem.FrameStart(Engine engine)
    {
        // The tolerance absorbs rounding: a request made at 10.0 is answered by the first frame at
        // about 10.5.
        if (_pending is not { } p || engine.Time.UnscaledTime + 1e-6 < p.At) { return; }
        // Emptied before the callback, so a listener that calls Initialize again keeps its new
        // request.
        _pending = null;
        if (p.Fails)
        {
            p.Listener.OnInitializationFailed("INTERNAL_ERROR", "video network start-up switched off (ads-fail)");
            return;
        }
        IsInitialized = true;
        p.Listener.OnInitializationComplete();
    }
}
