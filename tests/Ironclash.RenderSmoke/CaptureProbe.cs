
namespace Ironclash.RenderSmoke;

/// <summary>On one frame, renders the main camera off screen through the capture service and writes it as PPM.</summary>
public sealed class CaptureProbe : Component
{
    public string? Path { get; set; }
    public int AtFrame { get; set; } = 5;

    protected override void Update()
    {
        if (Path is null || Time.FrameCount != AtFrame) { return; }
        var capture = Engine.Service<IScreenCapture>();
        var frame = capture.Render(Engine.FindComponent<Camera>(), 320, 180);
        capture.WriteAsync(frame, CaptureFormat.Ppm, Path);
    }
}
