using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// Marks the human tanks once they are spawned: an accent ring on the ground under the player's tank
/// and a "YOU" tag over it for the first seconds of the round; in the duel "P1" and "P2" tags in the
/// colours of their sticks. Bots may share the player's model and colour, so the colour cannot tell.
/// The single player's tank also keeps a small pointer over its bars for the whole battle, so it can be
/// found in the zoomed-out raid after the tag has faded.
/// </summary>
public sealed class PlayerMarkers : Component
{
    private const int RingSegments = 28;
    private const float RingClearance = 0.35f;
    private const float TagLift = 2.4f;
    public const string PointerName = "PlayerPointer";
    public const string Pointer = "▼";

    public GameManager? game;
    /// <summary>A roster without a battle manager (the tutorial's): its slots; the player is slot 0.</summary>
    public TankManager[]? slots;
    /// <summary>With <see cref="slots"/>: how long the "YOU" tag stays up.</summary>
    public float tagSeconds = 6f;
    public Color accent = new(255, 176, 46);
    public Color firstStick = new(90, 170, 255);
    public Color secondStick = new(255, 110, 90);
    /// <summary>How long into play the single player's "YOU" tag stays up.</summary>
    public float youSeconds = 2.5f;

    private bool _attached;

    protected override void Update()
    {
        var tanks = game?.m_Tanks ?? slots;
        if (_attached || tanks is null || tanks.Length == 0 || tanks[0].m_Instance is not { } first) { return; }
        _attached = true;
        bool duel = game is not null && ModeRules.Of(game.mode).IsDuel;
        Mark(first, duel ? firstStick : accent, duel ? "P1" : YouTag(), duel ? 0f : game is not null ? game.m_StartDelay + youSeconds : tagSeconds);
        if (!duel) { AddPointer(first, accent); }
        if (duel && game is not null && game.ActiveSlotCount > 1 && game.m_Tanks[1].m_Instance is { } second)
        {
            Mark(second, secondStick, "P2", 0f);
        }
    }

    public const string YouKey = "_marker_you";

    // the single player's tag in the selected language
    private string YouTag() => Localization.TextOr(Engine, "Texts", YouKey, "YOU");

    // the small persistent pointer just over the bar block, pointing down at the tank
    private static void AddPointer(GameObject tank, Color colour)
    {
        var pointer = TagCanvas(tank, PointerName, new Vector2(30f, 22f), -28f);
        var text = pointer.CreateChild("Label");
        text.AddComponent<UiRect>().Stretch = true;
        var label = text.AddComponent<Text>();
        label.Value = Pointer;
        label.FontSize = 20f;
        label.Color = colour;
        label.Outline = 1.5f;
    }

    // a world-space canvas over the tank that keeps its screen size at every zoom
    private static GameObject TagCanvas(GameObject tank, string name, Vector2 size, float lift)
    {
        var tagObject = tank.CreateChild(name, new Vector3(0f, TagLift, 0f));
        var canvas = tagObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ScaleWithZoom = false;
        canvas.ReferenceWidth = size.X;
        canvas.ReferenceHeight = size.Y;
        var rect = tagObject.AddComponent<UiRect>();
        rect.Size = size;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.Offset = new Vector2(0f, lift);
        return tagObject;
    }

    /// <summary>Ring and tag on one tank; a tag with a positive <paramref name="showSeconds"/> fades out after them.</summary>
    private static void Mark(GameObject tank, Color colour, string tag, float showSeconds)
    {
        float radius = Tank.TankDrivingRig.FootprintRadius(tank) + RingClearance;
        var ring = tank.CreateChild("PlayerRing", new Vector3(0f, 0.04f, 0f));
        float segment = 2f * MathF.PI * radius / RingSegments;
        for (int i = 0; i < RingSegments; i++)
        {
            float a = 2f * MathF.PI * i / RingSegments;
            var piece = ring.CreateChild("Segment", new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius));
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
            var mesh = piece.AddComponent<MeshRenderer>();
            mesh.Size = new Vector3(segment * 0.8f, 0.06f, 0.5f);
            mesh.Color = colour;
            mesh.Unlit = true;
            mesh.CastBlobShadow = false;
        }

        // above the tank's bar block, and above the single player's pointer
        var tagObject = TagCanvas(tank, "PlayerTag", new Vector2(80f, 30f), -50f);
        var label = tagObject.CreateChild("Label");
        label.AddComponent<UiRect>().Stretch = true;
        var text = label.AddComponent<Text>();
        text.Value = tag;
        text.FontSize = 24f;
        text.Color = colour;
        if (showSeconds > 0f) { tagObject.AddComponent<FadingTag>().Configure(text, showSeconds); }
    }
}
