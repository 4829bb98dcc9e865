using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Tests.Services;

/// <summary>
/// An engine with the profile and the advertising wrapper on the persistent scene, the house-ad network
/// reading the shipped catalogue, and the store switches of the network set before the first load.
/// </summary>
public sealed class AdsWorld
{
    public const float Frame = 0.02f;

    public AdsWorld(Engine? engine = null, string? fail = null, string? delay = null)
    {
        Engine = engine ?? new Engine(new EngineOptions { DeviceId = "devads", Clock = new FakeTimeProvider(new DateTime(2030, 3, 1, 12, 0, 0, DateTimeKind.Utc)) });
        if (fail is not null) { Engine.Store.SetString("ads-fail", fail); }
        if (delay is not null) { Engine.Store.SetString("ads-delay", delay); }
        Holder = Engine.Scenes.Persistent.CreateObject("Services");
        Player = Engine.FindComponent<DataBasePlayer>() ?? Holder.AddComponent<DataBasePlayer>();
        Ads = Holder.AddComponent<AdsManager>();
    }

    public Engine Engine { get; }
    public GameObject Holder { get; }
    public DataBasePlayer Player { get; }
    public AdsManager Ads { get; }

    /// <summary>Runs frames of game time; a load completes after its delay once its worker has reported.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++) { Engine.Frame(Frame); }
    }

    /// <summary>Runs frames until the condition holds; the worker threads need real time too, so this is bounded in frames.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Engine.Frame(Frame);
            if (!condition()) { Thread.Sleep(1); }
        }
        Assert.True(condition(), what);
    }

    public static Button CloseButton(GameObject screen) =>
        screen.Transform.FindDeep("AdCloseButton")?.GameObject.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException("no close button");
}
