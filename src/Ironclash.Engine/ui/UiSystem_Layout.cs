using System.Numerics;

namespace Ironclash.Platform.Ui;

public sealed partial class UiSystem
{
    /// <summary>Lays out every live canvas for the engine's screen size (540×960 when there is no Screen).</summary>
    public void Layout(Engine engine)
    {
        var screen = engine.TryService<Screen>();
        Layout(engine, screen?.Width ?? Screen.PortraitWidth, screen?.Height ?? Screen.PortraitHeight);
    }

    /// <summary>
    /// Lays out every live canvas for a target of <paramref name="width"/>×<paramref name="height"/> window
    /// pixels. Only what changed is redone: with no change to what is shown (<see cref="Engine.LayoutChanges"/>),
    /// the same size and view camera, the subtrees of rectangles that moved are placed again, the rest of the
    /// screen canvases stays, and the world-space ones move, rectangles and all, to where the camera now projects them.
    /// </summary>
    public void Layout(Engine engine, int width, int height)
    {
        var camera = ViewCamera();
        if (_laidOut == engine.LayoutChanges && width == LayoutWidth && height == LayoutHeight && camera == _laidCamera && _laidEngine == engine
            && PlaceMovedRects(engine) && MoveWorldCanvases(camera))
        {
            return;
        }
        FullLayouts++;
        LayoutWidth = width;
        LayoutHeight = height;
        CollectLive(engine);
        camera = ViewCamera();
        // a change made from here on (a shape handler's) is seen by the next layout
        _laidOut = engine.LayoutChanges;
        _laidEngine = engine;
        _laidCamera = camera;
        ForgetMovedRects(engine);
        // shape changes first: a handler may move things other canvases follow
        foreach (var canvas in _canvases)
        {
            if (ApplyShape(canvas)) { _laidOut = -1; }
        }
        for (int i = 0; i < _nodeCount; i++) { _nodes[i].GameObject.InLayout = false; }
        _nodeCount = 0;
        _worldCanvases.Clear();
        // a modal canvas or a window-covering dim laid out so far: canvases that give way are left out above it
        bool covered = false;
        foreach (var canvas in _canvases)
        {
            if (canvas.GivesWay && covered && canvas.RenderMode == CanvasRenderMode.ScreenSpace) { continue; }
            if (!MappingOf(canvas, camera, out var map, out var root)) { continue; }
            int start = _nodeCount;
            _mapFollowsWindow = false;
            _coverSeen = false;
            Walk(canvas.GameObject, canvas, root, map, isRoot: true);
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace && (canvas.Modal || _coverSeen)) { covered = true; }
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                // a rectangle that covers the window or fits itself depends on the mapping: such a canvas is laid out anew every time
                if (_mapFollowsWindow || canvas.Wide) { _laidOut = -1; }
                _worldCanvases.Add(new LaidCanvas(canvas, start, _nodeCount, map, root));
            }
        }
    }

    // the subtrees of screen-canvas rectangles that changed, placed again where they are in the node list;
    // false when a full layout is needed (a canvas's own rectangle, one on a world-space canvas)
    private bool PlaceMovedRects(Engine engine)
    {
        var moved = engine.MovedRects;
        bool placed = true;
        for (int k = 0; k < moved.Count && placed; k++)
        {
            var go = moved[k];
            int i = go.LayoutNode;
            if (!go.InLayout || i >= _nodeCount || _nodes[i].GameObject != go) { placed = false; break; }
            var canvas = _nodes[i].Canvas;
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace || canvas.GameObject == go) { placed = false; break; }
            int end = _subtreeEnds[i], count = _nodeCount;
            _nodeCount = i;
            Walk(go, canvas, _parentRects[i], _parentMaps[i], isRoot: false);
            placed = _nodeCount == end;
            _nodeCount = count;
        }
        ForgetMovedRects(engine);
        return placed;
    }

    private static void ForgetMovedRects(Engine engine)
    {
        var moved = engine.MovedRects;
        for (int k = 0; k < moved.Count; k++) { moved[k].RectMoved = false; }
        moved.Clear();
    }

    // the world-space canvases' new places, when nothing else moved; false when a full layout is needed
    private bool MoveWorldCanvases(Camera? camera)
    {
        for (int c = 0; c < _worldCanvases.Count; c++)
        {
            var laid = _worldCanvases[c];
            if (!MappingOf(laid.Canvas, camera, out var map, out var root) || root != laid.Root) { return false; }
            if (map == laid.Map) { continue; }
            for (int i = laid.Start; i < laid.End; i++)
            {
                ref var n = ref _nodes[i];
                n = new UiNode(n.GameObject, n.Canvas, map.ToWindow(_referenceRects[i]), map.Scale);
            }
            _worldCanvases[c] = laid with { Map = map };
        }
        return true;
    }

    /// <summary>The camera world-space canvases are projected with, or null when there is none.</summary>
    public Camera? ViewCamera()
    {
        if (WorldCamera is { IsActiveAndEnabled: true }) { return WorldCamera; }
        Camera? best = null;
        foreach (var c in _cameras)
        {
            if (c.GameObject.Tag == "MainCamera") { return c; }
            // The strict comparison keeps the first collected camera when depths tie.
            if (best is null || c.Depth < best.Depth) { best = c; }
        }
        return best;
    }

    /// <summary>The mapping between a screen-space canvas's reference pixels and the window.</summary>
    public CanvasMapping MappingOf(Canvas canvas) =>
        MappingOf(canvas, ViewCamera(), out var map, out _) ? map : CanvasMapping.Letterbox(canvas.ReferenceWidth, canvas.ReferenceHeight, LayoutWidth, LayoutHeight);

    public Vector2 WindowToReference(Canvas canvas, Vector2 windowPos) => MappingOf(canvas).ToReference(windowPos);
    public Vector2 ReferenceToWindow(Canvas canvas, Vector2 referencePos) => MappingOf(canvas).ToWindow(referencePos);

    /// <summary>Window-pixel rectangle of a UI element, computed from its parent chain now; null when it is on no canvas.</summary>
    public UiRectangle? ScreenRectOf(UiRect rect) => ScreenRectOf(rect.GameObject);

    public UiRectangle? ScreenRectOf(GameObject go)
    {
        // find the canvas above, then resolve the rectangles back down the chain
        Canvas? canvas = null;
        int depth = 0;
        for (var t = go.Transform; t is not null; t = t.Parent, depth++)
        {
            canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null) { break; }
        }
        if (canvas is null) { return null; }
        if (_cameras.Count == 0 && canvas.RenderMode == CanvasRenderMode.WorldSpace) { CollectLive(go.Engine); }
        if (ApplyShape(canvas)) { _laidOut = -1; }
        if (!MappingOf(canvas, ViewCamera(), out var map, out var r)) { return null; }
        for (int d = depth - 1; d >= 0; d--)
        {
            var t = go.Transform;
            for (int k = 0; k < d; k++) { t = t.Parent!; }
            var ui = t.GameObject.GetComponent<UiRect>();
            if (ui is not null) { r = ui.CoverWindow ? WindowInReference(map) : ui.Resolve(r, canvas.Wide, ref map); }
        }
        return map.ToWindow(r);
    }

    private void CollectLive(Engine engine)
    {
        _canvases.Clear();
        _buttons.Clear();
        _cameras.Clear();
        var live = engine.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            switch (live[i])
            {
                case Canvas c: InsertSorted(c); break;
                case Button b: _buttons.Add(b); break;
                case Camera cam: _cameras.Add(cam); break;
            }
        }
    }

    private void InsertSorted(Canvas c)
    {
        // stable insertion: world before screen, then by sort order, ties in activation order
        int key = Rank(c);
        int i = _canvases.Count;
        while (i > 0 && Rank(_canvases[i - 1]) > key) { i--; }
        _canvases.Insert(i, c);
    }

    /// <summary>
    /// The clamp keeps the two groups apart: world canvases rank from -524288 to 524287, screen
    /// canvases from 524288 up, so no sort order can lift a world canvas above a screen one.
    /// </summary>
    private static int Rank(Canvas c) => (c.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1 << 20) + Math.Clamp(c.SortOrder, -(1 << 19), (1 << 19) - 1);

    private bool MappingOf(Canvas canvas, Camera? camera, out CanvasMapping map, out UiRectangle root)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            if (canvas.FollowsWindowShape && canvas.Wide)
            {
                map = CanvasMapping.Expand(canvas.WideReferenceWidth, canvas.WideReferenceHeight, LayoutWidth, LayoutHeight);
                root = new UiRectangle(0, 0, LayoutWidth / map.Scale, LayoutHeight / map.Scale);
                return true;
            }
            map = CanvasMapping.Letterbox(canvas.ReferenceWidth, canvas.ReferenceHeight, LayoutWidth, LayoutHeight);
            root = new UiRectangle(0, 0, canvas.ReferenceWidth, canvas.ReferenceHeight);
            return true;
        }
        map = default;
        root = default;
        if (camera is null) { return false; }
        var own = canvas.GetComponent<UiRect>();
        Vector2 size = own?.Size ?? new Vector2(canvas.ReferenceWidth, canvas.ReferenceHeight);
        Vector2 pivot = own?.Pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 offset = own?.Offset ?? Vector2.Zero;
        float scale;
        if (canvas.ScaleWithZoom)
        {
            float pxPerUnit = LayoutHeight / (2f * MathF.Max(camera.ViewHalfHeight, 1e-3f));
            scale = pxPerUnit / MathF.Max(canvas.PixelsPerUnit, 1e-3f);
            if (canvas.ZoomScaleLimits is { } limits)
            {
                float screenScale = MathF.Min(LayoutWidth, LayoutHeight) / (float)Screen.PortraitWidth;
                scale = Math.Clamp(scale, limits.X * screenScale, limits.Y * screenScale);
            }
        }
        else
        {
            scale = MathF.Min(LayoutWidth, LayoutHeight) / (float)Screen.PortraitWidth;
        }
        var vp = camera.WorldToViewport(canvas.Transform.Position);
        var anchor = new Vector2(vp.X * LayoutWidth, vp.Y * LayoutHeight);
        map = new CanvasMapping(anchor + (offset - pivot * size) * scale, scale);
        root = new UiRectangle(0, 0, size.X, size.Y);
        return true;
    }

    // a canvas that follows the window's shape turns wide in a landscape window, and says so first; true when it turned
    private bool ApplyShape(Canvas canvas)
    {
        if (!canvas.FollowsWindowShape || canvas.RenderMode != CanvasRenderMode.ScreenSpace) { return false; }
        bool wide = Screen.IsWideWindow(LayoutWidth, LayoutHeight);
        if (canvas.ShapeKnown && canvas.Wide == wide) { return false; }
        canvas.ShapeKnown = true;
        canvas.Wide = wide;
        canvas.RaiseShapeChanged();
        return true;
    }

    /// <summary>The whole window in a canvas's reference pixels.</summary>
    private UiRectangle WindowInReference(in CanvasMapping map)
    {
        Vector2 a = map.ToReference(Vector2.Zero);
        Vector2 b = map.ToReference(new Vector2(LayoutWidth, LayoutHeight));
        return new UiRectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private void Walk(GameObject go, Canvas canvas, UiRectangle parent, CanvasMapping map, bool isRoot)
    {
        var rect = parent;
        var given = map;
        UiRect? ui = null;
        if (!isRoot)
        {
            ui = go.GetComponent<UiRect>();
            if (ui is not null)
            {
                if (ui.CoverWindow || (canvas.Wide && ui.FitWhenWide)) { _mapFollowsWindow = true; }
                rect = ui.CoverWindow ? WindowInReference(map) : ui.Resolve(parent, canvas.Wide, ref map);
            }
        }
        if (_nodeCount == _nodes.Length)
        {
            int n = _nodes.Length * 2;
            Array.Resize(ref _nodes, n);
            Array.Resize(ref _referenceRects, n);
            Array.Resize(ref _parentRects, n);
            Array.Resize(ref _parentMaps, n);
            Array.Resize(ref _subtreeEnds, n);
        }
        int index = _nodeCount++;
        _referenceRects[index] = rect;
        _parentRects[index] = parent;
        _parentMaps[index] = given;
        _nodes[index] = new UiNode(go, canvas, map.ToWindow(rect), map.Scale);
        go.InLayout = true;
        go.LayoutNode = index;
        if (ui is { CoverWindow: true } && IsRaycastTarget(_nodes[index])) { _coverSeen = true; }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // a nested canvas is a root of its own
            if (!child.ActiveSelf || LiveComponent<Canvas>(child) is not null) { continue; }
            Walk(child, canvas, rect, map, isRoot: false);
        }
        _subtreeEnds[index] = _nodeCount;
    }
}
