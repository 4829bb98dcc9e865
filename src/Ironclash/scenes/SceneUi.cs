using System.Numerics;

namespace Ironclash.Scenes;

/// <summary>Small builders for the UI trees of the scenes: canvases, panels, labels and buttons in reference pixels.</summary>
public static class SceneUi
{
    public static readonly Color PanelColor = new(20, 24, 32, 180);
    public static readonly Color Accent = new(255, 176, 46);
    public static readonly Color ButtonGrey = new(70, 78, 92, 230);

    public static Canvas ScreenCanvas(Scene scene, string name, bool landscape = false, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpace;
        canvas.ReferenceWidth = landscape ? 960f : 540f;
        canvas.ReferenceHeight = landscape ? 540f : 960f;
        canvas.SortOrder = sortOrder;
        // a landscape window lays every screen out wide: rectangles with a wide placement take it
        canvas.FollowsWindowShape = true;
        return canvas;
    }

    /// <summary>Where <paramref name="go"/>'s rectangle sits on a wide (landscape) canvas; the pivot is the anchor unless given.</summary>
    public static GameObject Wide(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        // a button's caption made as big as the button stays as big as it
        if (go.GetComponent<Button>() is not null && go.Transform.Find("Label")?.GameObject.GetComponent<UiRect>() is { Wide: null } caption
            && caption.Size == r.Size && caption.Anchor == new Vector2(0.5f, 0.5f) && caption.Offset == Vector2.Zero)
        {
            caption.Wide = new UiPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Stretch: true);
        }
        r.Wide = new UiPlacement(anchor, pivot ?? anchor, offset, size);
        return go;
    }

    public static T Wide<T>(T component, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null) where T : Component
    {
        Wide(component.GameObject, anchor, size, offset, pivot);
        return component;
    }

    /// <summary>On a wide canvas the rectangle fills its parent but for the margins (left, top, right, bottom).</summary>
    public static GameObject WideFill(GameObject go, float left, float top, float right, float bottom)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.Wide = new UiPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Stretch: true, Margins: new Vector4(left, top, right, bottom));
        return go;
    }

    /// <summary>A node that fills its parent on a tall canvas (so what is under it keeps its place) and the given part of it on a wide one.</summary>
    public static GameObject Column(GameObject parent, string name, float left, float top, float right, float bottom)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch = true;
        return WideFill(go, left, top, right, bottom);
    }

    /// <summary>On a wide canvas the rectangle spans its parent's width at <paramref name="height"/>, from the top (<paramref name="y"/> down) or the bottom (<paramref name="fromBottom"/>).</summary>
    public static GameObject WideBar(GameObject go, float height, float y, bool fromBottom = false, float inset = 0f)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        var edge = fromBottom ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        r.Wide = new UiPlacement(edge, edge, new Vector2(0f, y), new Vector2(0f, height), Inset: inset, StretchWidth: true);
        return go;
    }

    /// <summary>Runs <paramref name="arrange"/> with the canvas's shape (true when wide) before its first layout and whenever it turns.</summary>
    public static void OnShape(GameObject canvasObject, Action<bool> arrange)
    {
        var canvas = canvasObject.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"{canvasObject.Name} is on no canvas");
        canvas.ShapeChanged += c => arrange(c.Wide);
        if (canvas.ShapeKnown) { arrange(canvas.Wide); }
    }

    public static UiRect Rect(GameObject go, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Pivot = pivot ?? anchor;
        r.Size = size;
        r.Offset = offset;
        return r;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var go = parent.CreateChild(name);
        Rect(go, anchor, size, offset, pivot);
        return go;
    }

    /// <summary>A full-parent element, for backdrops and overlays.</summary>
    public static GameObject Fill(GameObject parent, string name, Color color)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UiRect>().Stretch = true;
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Rect;
        img.Color = color;
        return go;
    }

    /// <summary>
    /// A panel's root filling its parent, under a dim that reaches over the whole window and catches the presses
    /// around the card: a strip that gives way (the ad banner) is taken off while it is up.
    /// </summary>
    public static GameObject Overlay(GameObject parent, string name, Color dim)
    {
        var root = parent.CreateChild(name);
        root.AddComponent<UiRect>().Stretch = true;
        Fill(root, "Dim", dim).GetComponent<UiRect>()!.CoverWindow = true;
        return root;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var go = Node(parent, name, anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.Roundness = 0.15f;
        img.Color = color ?? PanelColor;
        return img;
    }

    public static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 size, float fontSize, Vector2 offset = default, TextAlign align = TextAlign.Center)
    {
        var go = Node(parent, name, anchor, size, offset);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Align = align;
        return text;
    }

    /// <summary>
    /// Shows <paramref name="english"/> at once and the "Texts" entry for <paramref name="key"/> once it
    /// is looked up, when the table has one; the label follows later language changes.
    /// </summary>
    public static Text Localized(Text text, string key, string english)
    {
        text.Value = english;
        var localized = text.GameObject.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
        localized.Fallback = english;
        localized.Set(key);
        return text;
    }

    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null, string? key = null)
    {
        var img = Panel(parent, name, anchor, size, offset, color ?? ButtonGrey);
        img.Roundness = 0.35f;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var label = Label(img.GameObject, "Label", caption, new Vector2(0.5f, 0.5f), size, 26f);
        if (key is not null) { Localized(label, key, caption); }
        return button;
    }
}
