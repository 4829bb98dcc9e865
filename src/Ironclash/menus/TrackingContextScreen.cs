
namespace Ironclash.Menus;

/// <summary>
/// The tracking-consent context screen of the loader. On the desktop nothing asks the player, so it
/// raises its notification as soon as it starts.
/// </summary>
public sealed class TrackingContextScreen : Component
{
    public event Action? SentTrackingAuthorizationRequest;

    protected override void Start() => SentTrackingAuthorizationRequest?.Invoke();
}
