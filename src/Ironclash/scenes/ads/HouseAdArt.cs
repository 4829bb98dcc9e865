using System.Numerics;
using Ironclash.Scenes;
using Ironclash.Tank;

namespace Ironclash.Scenes.Ads;

/// <summary>The drawn parts of the house cards: a toy tank seen from above, badges and pills, all from shapes.</summary>
public static class HouseAdArt
{
    public static readonly Color Backdrop = new(8, 10, 16, 235);
    public static readonly Color CardColor = new(28, 33, 44);
    public static readonly Color Ink = new(236, 240, 246);
    public static readonly Color Muted = new(160, 170, 186);

    /// <summary>A tank of model <paramref name="tank"/> seen from above, its gun pointing up, in a box of <paramref name="size"/> (height).</summary>
    public static GameObject Tank(GameObject parent, string name, int tank, float size, Vector2 anchor, Vector2 offset = default)
    {
        var body = TankModels.ColourOf(tank) ?? new Color(150, 184, 89);
        var dark = body.Shade(0.55f);
        float w = size * 0.78f;
        var root = SceneUi.Node(parent, name, anchor, new Vector2(w, size), offset);
        Part(root, "TrackLeft", new Vector2(0f, 0.5f), new Vector2(w * 0.24f, size * 0.86f), Vector2.Zero, dark, 0.5f);
        Part(root, "TrackRight", new Vector2(1f, 0.5f), new Vector2(w * 0.24f, size * 0.86f), Vector2.Zero, dark, 0.5f);
        for (int i = 0; i < 5; i++)
        {
            float y = -size * 0.34f + i * size * 0.17f;
            Part(root, "TreadL" + i, new Vector2(0f, 0.5f), new Vector2(w * 0.2f, size * 0.035f), new Vector2(w * 0.02f, y), dark.Shade(0.7f), 0.2f, pivot: new Vector2(0f, 0.5f));
            Part(root, "TreadR" + i, new Vector2(1f, 0.5f), new Vector2(w * 0.2f, size * 0.035f), new Vector2(-w * 0.02f, y), dark.Shade(0.7f), 0.2f, pivot: new Vector2(1f, 0.5f));
        }
        Part(root, "Hull", new Vector2(0.5f, 0.5f), new Vector2(w * 0.62f, size * 0.72f), Vector2.Zero, body, 0.25f, outline: true);
        Part(root, "HullLight", new Vector2(0.5f, 0.5f), new Vector2(w * 0.5f, size * 0.08f), new Vector2(0f, -size * 0.28f), body.Shade(1.25f), 0.5f);
        var turret = SceneUi.Node(root, "Turret", new Vector2(0.5f, 0.5f), new Vector2(w * 0.5f, w * 0.5f), new Vector2(0f, size * 0.05f));
        Part(turret, "Barrel", new Vector2(0.5f, 0.5f), new Vector2(w * 0.11f, size * 0.58f), new Vector2(0f, -size * 0.05f), dark, 0.4f, pivot: new Vector2(0.5f, 1f));
        Part(turret, "MuzzleBrake", new Vector2(0.5f, 0.5f), new Vector2(w * 0.16f, size * 0.07f), new Vector2(0f, -size * 0.62f), dark.Shade(0.8f), 0.4f, pivot: new Vector2(0.5f, 0f));
        var dome = Part(turret, "Dome", new Vector2(0.5f, 0.5f), new Vector2(w * 0.5f, w * 0.5f), Vector2.Zero, body.Shade(1.1f), 1f, outline: true);
        dome.Shape = ImageShape.Circle;
        var hatch = Part(turret, "Hatch", new Vector2(0.5f, 0.5f), new Vector2(w * 0.16f, w * 0.16f), new Vector2(w * 0.06f, w * 0.06f), body.Shade(0.8f), 1f);
        hatch.Shape = ImageShape.Circle;
        return root;
    }

    private static Image Part(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float roundness, bool outline = false, Vector2? pivot = null)
    {
        var go = SceneUi.Node(parent, name, anchor, size, offset, pivot);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.RoundedRect;
        img.Roundness = roundness;
        img.Color = color;
        img.RaycastTarget = false;
        if (outline) { img.Outline = 2f; img.OutlineColor = new Color(0, 0, 0, 120); }
        return img;
    }

    /// <summary>
    /// A full-screen ad's frame: a modal process-wide canvas (no key reaches the buttons under it) with the menus'
    /// focus, built hidden, a backdrop that catches every press, and the card in the ad's accent at
    /// <paramref name="tall"/> (portrait) or <paramref name="wide"/> (landscape). Returns the canvas and the card.
    /// </summary>
    public static (GameObject Canvas, GameObject Card) FullScreenCard(Engine engine, string canvasName, int sortOrder, Color accent, Vector2 tall, Vector2 wide)
    {
        var screenCanvas = SceneUi.ScreenCanvas(engine.Scenes.Persistent, canvasName, sortOrder: sortOrder);
        screenCanvas.Modal = true;
        var canvas = screenCanvas.GameObject;
        Menus.MenuFocus.Add(canvas);
        canvas.SetActive(false);
        SceneUi.Fill(canvas, "Backdrop", Backdrop);
        var card = SceneUi.Panel(canvas, "Card", new Vector2(0.5f, 0.5f), tall, new Vector2(0f, 10f), CardColor);
        card.Roundness = 0.08f;
        card.Outline = 2f;
        card.OutlineColor = accent.WithAlpha(0.5f);
        SceneUi.Wide(card.GameObject, new Vector2(0.5f, 0.5f), wide);
        return (canvas, card.GameObject);
    }

    /// <summary>The small "AD" tag every house card carries, wide enough for its longer translations.</summary>
    public static void AdBadge(GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var size = new Vector2(80f, 20f);
        var badge = SceneUi.Panel(parent, "AdBadge", anchor, size, offset, new Color(255, 255, 255, 40));
        badge.Roundness = 0.5f;
        badge.RaycastTarget = false;
        var t = SceneUi.Label(badge.GameObject, "Label", "AD", new Vector2(0.5f, 0.5f), size, 12f);
        t.Color = Muted;
        t.Shadow = false;
        SceneUi.Localized(t, "_ad_badge", "AD");
    }

    /// <summary>A rounded call-to-action pill in the card's accent colour: a button that runs <paramref name="press"/>.</summary>
    public static Image Pill(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color accent, float fontSize, Action press, string? key = null)
    {
        var pill = SceneUi.Panel(parent, name, anchor, size, offset, accent);
        pill.Roundness = 1f;
        var button = pill.GameObject.AddComponent<Button>();
        button.TargetGraphic = pill;
        button.AddListener(press);
        // the words keep clear of the rounded ends, as a button's caption does
        var label = SceneUi.Label(pill.GameObject, "Label", caption, new Vector2(0.5f, 0.5f), size - new Vector2(12f, 0f), fontSize);
        label.Color = new Color(24, 22, 20);
        label.Shadow = false;
        if (key is not null) { SceneUi.Localized(label, key, caption); }
        return pill;
    }

    /// <summary>The call to action where pressing it could lead nowhere: words in the accent colour, drawn as no button.</summary>
    public static Text Caption(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Color accent, float fontSize, string? key = null)
    {
        var label = SceneUi.Label(parent, name, caption, anchor, size, fontSize, offset);
        label.Color = accent;
        if (key is not null) { SceneUi.Localized(label, key, caption); }
        return label;
    }

    /// <summary>A light ring of soft dots behind the hero tank, so the card is not a flat panel.</summary>
    public static void Glow(GameObject parent, Vector2 anchor, Vector2 offset, float radius, Color accent)
    {
        for (int i = 3; i >= 1; i--)
        {
            var g = SceneUi.Node(parent, "Glow" + i, anchor, new Vector2(radius * 2f * i / 3f, radius * 2f * i / 3f), offset);
            var img = g.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.Color = accent.WithAlpha(0.10f + 0.06f * (3 - i));
            img.RaycastTarget = false;
        }
    }
}
