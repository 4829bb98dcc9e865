using System.Numerics;

namespace Ironclash.Menus;

/// <summary>
/// Keeps the home garage's camera framing the show places inside the garage's part of the window. A tall
/// window keeps the camera as it was built (the show places over the full width, the garage band); a wide
/// one lays the garage out as a column, so every frame the camera is moved and zoomed to put the show places
/// in the middle of that column at the scale a portrait screen shows them (at the canvas's scale), or smaller
/// when the column is narrower. The parked tanks lie further along the camera's right than the column reaches, so they stay out
/// of sight.
/// </summary>
public sealed class GarageFraming : Component
{
    /// <summary>The ground width (world units) that a wide garage column spans at most, across the show places.</summary>
    public const float WideSpan = 13f;
    /// <summary>The ground height (world units, on the camera's up axis) it spans at most.</summary>
    public const float WideHeight = 6f;
    /// <summary>The height of the portrait reference space the tall camera was made for.</summary>
    public const float TallReferenceHeight = 960f;

    public Camera camera = null!;
    public GameObject garage = null!;
    public Vector3 showCentre;
    public Vector3 tallPosition;
    public float tallSize;
    public float cameraDistance;

    protected override void LateUpdate()
    {
        var screen = Engine.TryService<Screen>();
        if (screen is null || !screen.IsWide || Engine.TryService<UiSystem>()?.ScreenRectOf(garage) is not { Width: > 0f, Height: > 0f } rect)
        {
            camera.Transform.Position = tallPosition;
            camera.OrthographicSize = tallSize;
            return;
        }
        // never larger than a portrait screen shows them, at the canvas's scale
        float scale = garage.GetComponentInParent<Canvas>() is { } canvas ? Engine.Service<UiSystem>().MappingOf(canvas).Scale : 1f;
        Frame(camera, rect, screen.Width, screen.Height, TallReferenceHeight / (2f * tallSize) * scale);
    }

    /// <summary>Moves and zooms <paramref name="cam"/> so the show centre lands in the middle of <paramref name="rect"/> (window pixels).</summary>
    public void Frame(Camera cam, UiRectangle rect, float windowWidth, float windowHeight, float largest = float.MaxValue)
    {
        float pixelsPerUnit = MathF.Min(MathF.Min(rect.Width / WideSpan, rect.Height / WideHeight), largest);
        cam.OrthographicSize = windowHeight / (2f * pixelsPerUnit);
        var rotation = cam.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // the camera's local -X is the screen's right
        var right = Vector3.Transform(-Vector3.UnitX, rotation);
        float dx = (rect.X + rect.Width / 2f - windowWidth / 2f) / pixelsPerUnit;
        float dy = (rect.Y + rect.Height / 2f - windowHeight / 2f) / pixelsPerUnit;
        // the show centre appears dx right of and dy below the window's centre
        var target = showCentre - right * dx + up * dy;
        cam.Transform.Position = target - forward * cameraDistance;
    }
}
