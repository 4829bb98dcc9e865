
/*
 * Keeps the lifecycle callbacks in call order as strings but only counts updates, so a test can
 * compare the whole sequence however many frames it ran.
 */
namespace Ironclash.Tests.Platform.Core;

/// <summary>A component that records its lifecycle calls.</summary>
public sealed class Probe : Component
{
    public List<string> Calls { get; } = [];
    public int Updates;
    protected internal override void Awake() => Calls.Add("awake");
    protected internal override void OnEnable() => Calls.Add("enable");
    protected internal override void Start() => Calls.Add("start");
    protected internal override void Update() => Updates++;
    protected internal override void OnDisable() => Calls.Add("disable");
    protected internal override void OnDestroy() => Calls.Add("destroy");

    /// <summary>
    /// Never ends by itself; the stamp follows the wait, so the first one comes only after a full
    /// interval.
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
