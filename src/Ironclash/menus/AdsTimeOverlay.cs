
namespace Ironclash.Menus;

/// <summary>
/// The interstitial announcement on a menu screen. The hub only shows it; left up, it would cover the
/// screen after the advertisement closed, so it takes itself down shortly after the request.
/// </summary>
public sealed class AdsTimeOverlay : Component
{
    public const float ShownSeconds = 2f;

    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        if (_shown >= ShownSeconds) { GameObject.SetActive(false); }
    }
}
