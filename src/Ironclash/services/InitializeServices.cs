
namespace Ironclash.Services;

/// <summary>Starts the online services once, under an environment name; a failure is swallowed.</summary>
public sealed class InitializeServices : Component
{
    public string environment = "production";

    protected override void Awake()
    {
        var backend = AnalyticsService.For(Engine);
        if (backend.Initialized) { return; }
        // the outcome is not examined: analytics never stops the game
        backend.Initialize(environment);
    }
}
