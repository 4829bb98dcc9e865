using System.Collections;

namespace Ironclash.Services;

/// <summary>
/// PLACEHOLDER until the advertising layer lands: the advertising-identifier lookup with the members the
/// registration uses. The desktop has no advertising identifier, so the lookup leaves the profile's
/// "none" in place; the real file replaces this one.
/// </summary>
public sealed class AdsIds : Component
{
    public static AdsIds adId = null!;

    protected override void Awake() => adId = this;

    /// <summary>Starts the lookup that fills the profile's advertising identifier.</summary>
    public void getID() => StartTask(Lookup());

    private static IEnumerator Lookup()
    {
        // no identifier on the desktop: the profile keeps its default
        yield return null;
    }
}
