/*
 * Keeps one start-up cycle going: Awake sets the game id, Start makes the first attempt, and each
 * reported failure queues RetryInit, which calls Initialize again. DontDestroyOnLoad lets a
 * pending retry outlive a scene change.
 */
using Ironclash.Services.HouseAds;

namespace Ironclash.Services;

/// <summary>Starts the second video network; a failed start-up is retried every 10 seconds until it succeeds.</summary>
public sealed class VideoAds : Component, IHouseVideoListener
{
    public const string GameIdSetting = "house-video";
    public const float RetrySeconds = 10f;

    public static VideoAds? instance;

    public string placementId = "rewardedVideo";
    public object? temp;
    public bool testMode;
    public bool finished = true;
    public string gameId = "";

    protected override void Awake()
    {
        instance = this;
        gameId = GameIdSetting;
    }

    protected override void Start()
    {
        Engine.Scenes.DontDestroyOnLoad(GameObject);
        Initialize();
    }

    public void Initialize()
    {
        var network = HouseVideoNetwork.For(Engine);
        network.SetMetaData("privacy", "mode", "app");
        // A retry that finds the network already up ends here, without starting it twice.
        if (network.IsInitialized) { return; }
        network.Initialize(gameId, testMode, this);
    }

    public void OnInitializationComplete() { }

    public void OnInitializationFailed(string error, string message)
    {
        Log.Warn($"video ads: start-up failed: {error} {message}");
        // Drops a retry still waiting, so two failures 3 seconds apart leave one attempt, 10
        // seconds after the second.
        StopAllTasks();
        StartTask(RetryInit());
    }

    public IEnumerator<Wait> RetryInit()
    {
        yield return Wait.Seconds(RetrySeconds);
        Initialize();
    }
}
