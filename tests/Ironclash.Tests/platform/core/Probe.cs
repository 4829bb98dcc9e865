
/*
 * Logs each lifecycle call in order, while Update is only counted because it repeats each frame.
 */
namespace Ironclash.Tests.Platform.Core;

/// <summary>A component that records its lifecycle calls.</summary>
public sealed class Probe : Component
{
    public List<string> Calls { get; } = [];
    public int Updates;
    protected override void Awake() => Calls.Add("awake");
    protected override void OnEnable() => Calls.Add("enable");
    protected override void Start() => Calls.Add("start");
    protected override void Update() => Updates++;
    protected override void OnDisable() => Calls.Add("disable");
    protected override void OnDestroy() => Calls.Add("destroy");

    /// <summary>
    /// Never ends by itself; each round waits `every` seconds and then notes the engine time, so
    /// the first stamp comes after one wait.
    /// </summary>
    public IEnumerator<Wait> Ticker(List<double> stamps, float every)
    {
        while (true)
        {
            yield return Wait.Seconds(every);
            stamps.Add(Time.Time);
        }
    }
}
