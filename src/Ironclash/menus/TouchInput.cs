using System.Numerics;

namespace Ironclash.Menus;

/// <summary>Plays the tap ripple wherever the screen is clicked or touched; one per frame, the mouse first.</summary>
public sealed class TouchInput : Component
{
    public ObjectTemplate? circleTemplate;
    public float speed;
    public GameObject? circle;
    public float distFromCam;
    public Canvas? someCanvas;
    public Vector3 pos0;
    public bool growing;

    protected override void Start() => growing = false;

    protected override void Update()
    {
        if (circle is null)
        {
            someCanvas = OwnCanvas();
            if (someCanvas is null || circleTemplate is null) { return; }
            circle = Engine.Instantiate(circleTemplate, pos0, Quaternion.Identity, someCanvas.Transform);
            circle.SetActive(false);
            return;
        }
        var input = Engine.TryService<InputState>();
        if (input is null) { return; }
        if (input.MousePressed)
        {
            Replay(input.MousePosition);
            return;
        }
        bool any = false;
        Vector2 last = default;
        foreach (var t in input.Touches)
        {
            if (t.Phase != TouchPhase.Began) { continue; }
            any = true;
            last = t.Position;
        }
        if (any) { Replay(last); }
    }

    /// <summary>
    /// The topmost screen canvas of this screen's own scene: a canvas that outlives the scene (the notice
    /// strip's) would carry a ripple started on a menu button into the battle it opens.
    /// </summary>
    private Canvas? OwnCanvas()
    {
        Canvas? best = null;
        foreach (var c in Engine.FindComponents<Canvas>())
        {
            if (c.GameObject.Scene != GameObject.Scene || c.RenderMode != CanvasRenderMode.ScreenSpace || !c.IsActiveAndEnabled) { continue; }
            if (best is null || c.SortOrder > best.SortOrder) { best = c; }
        }
        return best;
    }

    private void Replay(Vector2 windowPos)
    {
        if (circle is null || someCanvas is null) { return; }
        // An already active circle would not be enabled anew by SetActive(true); switching it off
        // first lets a tap restart it.
        circle.SetActive(false);
        var rect = circle.GetComponent<UiRect>();
        if (rect is not null)
        {
            // the ripple lives in the canvas's reference space, anchored top-left
            var p = Engine.Ui().WindowToReference(someCanvas, windowPos);
            rect.Anchor = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Offset = p;
        }
        circle.Transform.LocalPosition = new Vector3(windowPos.X, windowPos.Y, 0f);
        circle.SetActive(true);
    }

    /// <summary>The ripple artwork: a soft white ring, small enough that its 3–9× growth stays a ripple.</summary>
    public static ObjectTemplate RippleTemplate() => new("TapRipple", go =>
    {
        var r = go.AddComponent<UiRect>();
        r.Size = new Vector2(16f, 16f);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = new Color(255, 255, 255, 150);
        img.Outline = 1f;
        img.OutlineColor = new Color(255, 255, 255, 220);
        // Keeps the ripple from catching clicks meant for the widgets beneath it.
        img.RaycastTarget = false;
        go.AddComponent<ClickHighlight>();
    });
}
