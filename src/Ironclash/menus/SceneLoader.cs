
namespace Ironclash.Menus;

/// <summary>The loader: once the consent screen has spoken and the string tables are in, loads the home scene behind a progress bar.</summary>
public sealed class SceneLoader : Component
{
    /// <summary>The scene manager reports at most this much before it activates the scene.</summary>
    public const float ProgressBeforeActivation = 0.9f;
    private const float SettleSeconds = 1f;

    /// <summary>Wall time a frame gives <see cref="work"/> while the loader waits (a 60 Hz frame is 16.7 ms).</summary>
    public static readonly TimeSpan WorkPerFrame = TimeSpan.FromMilliseconds(9);

    public Slider? slider;
    public bool tutorial;
    /// <summary>Done in slices while the loader waits its second, and stopped when the second is over.</summary>
    public ILoaderWork? work;
    /// <summary>
    /// Makes <see cref="work"/> when the loader starts waiting in a window; headless frames are not paced, so
    /// there the second passes in a few milliseconds and leaves no time to work in.
    /// </summary>
    public Func<ILoaderWork>? windowWork;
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
        work?.Stop();
        if (_subscribed && contextView is not null) { contextView.SentTrackingAuthorizationRequest -= OnRequestSent; }
        _subscribed = false;
    }

    private void OnRequestSent() => StartTask(LoadAsynchronously());

    public IEnumerator<Wait> LoadAsynchronously()
    {
        // tables already in (the loader loads them as it is built) cost no frame
        if (Engine.TryService<Localization>() is { InitializationOperation: { IsDone: false } tables }) { yield return tables; }
        var startup = Engine.TryService<StartupSteps>();
        if (work is null && windowWork is not null && Engine.TryService<IDesktopWindow>() is not null) { work = windowWork(); }
        if (work is null && startup is null) { yield return Wait.Seconds(SettleSeconds); }
        else
        {
            // the same second of game time as without them: the host's start-up left for it, one step a
            // frame, then the work, which takes what each frame leaves
            double waitUntil = Engine.Time.Time + SettleSeconds;
            bool done = false;
            while (Engine.Time.Time < waitUntil)
            {
                if (startup is not null && startup.RunNext()) { }
                else if (work is not null && !done) { done = work.Work(WorkPerFrame); }
                yield return Wait.NextFrame;
            }
            // the home screen needs all of the start-up: whatever is left runs now
            startup?.RunAll();
            work?.Stop();
        }
        var op = Engine.Scenes.LoadSceneAsync(SceneUnloader.HomeIndex);
        while (!op.IsDone)
        {
            if (slider is not null) { slider.Value = Math.Clamp(op.Progress / ProgressBeforeActivation, 0f, 1f); }
            yield return Wait.NextFrame;
        }
    }
}
