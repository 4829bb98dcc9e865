
namespace Ironclash.Menus;

/// <summary>The loader: once the consent screen has spoken and the string tables are in, loads the home scene behind a progress bar.</summary>
public sealed class SceneLoader : Component
{
    /// <summary>The scene manager reports at most this much before it activates the scene.</summary>
    public const float ProgressBeforeActivation = 0.9f;
    private const float SettleSeconds = 1f;

    public Slider? slider;
    public bool tutorial;
    public TrackingContextScreen? contextView;

    private bool _subscribed;

    protected override void OnEnable()
    {
        contextView = GetComponent<TrackingContextScreen>();
        if (contextView is null || _subscribed) { return; }
        contextView.SentTrackingAuthorizationRequest += OnRequestSent;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && contextView is not null) { contextView.SentTrackingAuthorizationRequest -= OnRequestSent; }
        _subscribed = false;
    }

    private void OnRequestSent() => StartTask(LoadAsynchronously());

    public IEnumerator<Wait> LoadAsynchronously()
    {
        if (Engine.TryService<Localization>() is { } loc) { yield return loc.InitializationOperation; }
        yield return Wait.Seconds(SettleSeconds);
        var op = Engine.Scenes.LoadSceneAsync(SceneUnloader.HomeIndex);
        while (!op.IsDone)
        {
            if (slider is not null) { slider.Value = Math.Clamp(op.Progress / ProgressBeforeActivation, 0f, 1f); }
            yield return Wait.NextFrame;
        }
    }
}
