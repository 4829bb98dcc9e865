
namespace Ironclash.Services;

/// <summary>Process-wide analytics wrapper: screen views and request outcomes as custom events.</summary>
public sealed class GoogleAnalytics : Component
{
    public const string UidKey = "uid";

    public static GoogleAnalytics googleAnalytics = null!;

    protected override void Awake() => googleAnalytics = this;

    protected override void Start() => SendScreenView("home");

    public void SendScreenView(string screen) =>
        AnalyticsService.For(Engine).CustomEvent("Scene View", new Dictionary<string, object> { ["Scene"] = screen });

    /// <summary>Reported with the reply's status before the caller reads it, so failures count too.</summary>
    public void SendRequestView(string request, long code) =>
        AnalyticsService.For(Engine).CustomEvent("Request View", new Dictionary<string, object> { ["Request"] = request, ["Code"] = code });

    /// <summary>The per-install identifier, made and stored on first use.</summary>
    public string uuid()
    {
        var store = Engine.Store;
        string stored = store.GetString(UidKey, "0");
        if (stored != "0") { return stored; }
        // an install identifier needs real entropy, not the seeded game random
        string fresh = Guid.NewGuid().ToString("D");
        store.SetString(UidKey, fresh);
        store.Flush();
        return fresh;
    }
}
