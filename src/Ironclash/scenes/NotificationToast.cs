using System.Numerics;

namespace Ironclash.Scenes;

/// <summary>
/// The in-game display of due notifications when the desktop has no notification service: a card near
/// the top of the screen, kept across scene loads, that shows each notification for a few seconds, one
/// after the other. A click on the card dismisses it.
/// </summary>
public sealed class NotificationToast : Component, INotificationDisplay
{
    public const string ObjectName = "NotificationToast";
    public const float ShowSeconds = 6f;
    private const int SortOrder = 900;
    private const int BodyLines = 3;
    private static readonly Color CardColor = new(24, 30, 44, 255);

    private readonly Queue<LocalNotification> _queue = new();
    private GameObject? _card;
    private Text? _title, _text;
    private float _left;

    /// <summary>What the card shows now, null when hidden (tests).</summary>
    public LocalNotification? Showing { get; private set; }

    /// <summary>The toast of this engine, made and added behind the other displays on first use.</summary>
    public static NotificationToast Ensure(Engine engine)
    {
        var existing = engine.FindComponent<NotificationToast>();
        if (existing is not null) { return existing; }
        var canvas = SceneUi.ScreenCanvas(engine.Scenes.Persistent, ObjectName, sortOrder: SortOrder);
        var toast = canvas.GameObject.AddComponent<NotificationToast>();
        LocalNotifications.For(engine).AddDisplay(toast);
        return toast;
    }

    public bool TryShow(LocalNotification notification, NotificationChannel? channel)
    {
        _queue.Enqueue(notification);
        if (Showing is null) { Next(); }
        Log.Info($"notifications: toast \"{notification.Title}\"");
        return true;
    }

    // a toast leaves nothing behind in a tray
    public void CloseShown(IReadOnlyList<uint> handles) { }
    public IReadOnlyList<uint> TakeShownHandles() => [];
    public IReadOnlyList<LocalNotification> TakeFailed() => [];

    protected override void Update()
    {
        if (Showing is null) { return; }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) { Next(); }
    }

    private void Next()
    {
        if (!_queue.TryDequeue(out var n))
        {
            Showing = null;
            _card?.SetActive(false);
            return;
        }
        Showing = n;
        _left = ShowSeconds;
        Build();
        _title!.Value = n.Title;
        _text!.Value = FirstLines(n.Text, BodyLines);
        _card!.SetActive(true);
    }

    // a text of more lines than the card holds (many missed reminders) ends with an ellipsis
    private static string FirstLines(string text, int count)
    {
        var lines = text.Split('\n');
        return lines.Length <= count ? text : string.Join("\n", lines.Take(count - 1)) + "\n…";
    }

    private void Build()
    {
        if (_card is not null) { return; }
        // the title may take two lines (German and Russian ones do), the text three under it
        var panel = SceneUi.Panel(GameObject, "Card", new Vector2(0.5f, 0f), new Vector2(500f, 160f), new Vector2(0f, 240f), CardColor);
        _card = panel.GameObject;
        var accent = SceneUi.Panel(_card, "Accent", new Vector2(0f, 0.5f), new Vector2(10f, 140f), new Vector2(10f, 0f), SceneUi.Accent);
        accent.Roundness = 0.5f;
        _title = SceneUi.Label(_card, "Title", "", new Vector2(0f, 0f), new Vector2(450f, 54f), 22f, new Vector2(32f, 10f), TextAlign.Left);
        _text = SceneUi.Label(_card, "Text", "", new Vector2(0f, 0f), new Vector2(450f, 84f), 18f, new Vector2(32f, 66f), TextAlign.Left);
        var button = _card.AddComponent<Button>();
        button.TargetGraphic = panel;
        button.AddListener(Next);
    }
}
