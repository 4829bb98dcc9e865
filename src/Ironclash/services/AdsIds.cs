using Ironclash.Profile;

namespace Ironclash.Services;

/// <summary>
/// Fills the profile's advertising identifier for the device registration. The desktop has no such
/// identifier, so unless the composition root registers an <see cref="IAdvertisingId"/> the profile keeps "none".
/// </summary>
public sealed class AdsIds : Component
{
    public const string LookupFailed = "exception to get ifa";

    public static AdsIds adId = null!;

    protected override void Awake() => adId = this;

    public void getID() => StartTask(ReadId());

    private IEnumerator<Wait> ReadId()
    {
        var source = Engine.TryService<IAdvertisingId>();
        if (source is not null)
        {
            try
            {
                string? id = source.Read();
                if (!string.IsNullOrEmpty(id)) { DataBasePlayer.dbplayer.ifa = id; }
            }
            catch (Exception e)
            {
                Log.Warn($"advertising identifier lookup failed: {e.Message}");
                DataBasePlayer.dbplayer.ifa = LookupFailed;
            }
        }
        yield return Wait.NextFrame;
    }
}
