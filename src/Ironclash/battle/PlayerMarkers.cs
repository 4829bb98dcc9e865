using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>
/// Marks the human tanks once they are spawned: an accent ring on the ground under the player's tank
/// and a "YOU" tag over it for the first seconds of the round; in the duel "P1" and "P2" tags in the
/// colours of their sticks. Bots may share the player's model and colour, so the colour cannot tell.
/// </summary>
public sealed class PlayerMarkers : Component
{
    private const int RingSegments = 28;
    private const float RingClearance = 0.35f;
    private const float TagLift = 2.4f;

    public GameManager game = null!;
    public Color accent = new(255, 176, 46);
    public Color firstStick = new(90, 170, 255);
    public Color secondStick = new(255, 110, 90);
    /// <summary>How long into play the single player's "YOU" tag stays up.</summary>
    public float youSeconds = 2.5f;

    private bool _attached;

    protected override void Update()
    {
        if (_attached || game.m_Tanks.Length == 0 || game.m_Tanks[0].m_Instance is not { } first) { return; }
        _attached = true;
        bool duel = ModeRules.Of(game.mode).IsDuel;
        Mark(first, duel ? firstStick : accent, duel ? "P1" : YouTag(), duel ? 0f : game.m_StartDelay + youSeconds);
        if (duel && game.ActiveSlotCount > 1 && game.m_Tanks[1].m_Instance is { } second)
        {
            Mark(second, secondStick, "P2", 0f);
        }
    }

    public const string YouKey = "_marker_you";

    // the single player's tag in the selected language
    private string YouTag()
    {
        if (Engine.TryService<Localization>() is { InitializationOperation.IsDone: true } loc)
        {
            string found = loc.Lookup("Texts", YouKey);
            if (found != YouKey) { return found; }
        }
        return "YOU";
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

        var tagObject = tank.CreateChild("PlayerTag", new Vector3(0f, TagLift, 0f));
        var canvas = tagObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ScaleWithZoom = false;
        canvas.ReferenceWidth = 80f;
        canvas.ReferenceHeight = 30f;
        var rect = tagObject.AddComponent<UiRect>();
        rect.Size = new Vector2(80f, 30f);
        rect.Pivot = new Vector2(0.5f, 1f);
        // above the tank's bar block
        rect.Offset = new Vector2(0f, -32f);
        var label = tagObject.CreateChild("Label");
        label.AddComponent<UiRect>().Stretch = true;
        var text = label.AddComponent<Text>();
        text.Value = tag;
        text.FontSize = 24f;
        text.Color = colour;
        if (showSeconds > 0f) { tagObject.AddComponent<FadingTag>().Configure(text, showSeconds); }
    }
}
