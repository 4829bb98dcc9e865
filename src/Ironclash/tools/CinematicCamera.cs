namespace Ironclash.Tools;

/// <summary>
/// Renders its camera once, when enabled, with every mesh drawn by the replacement shader (normals,
/// depth or flat colour; effects are left out). The window shows the ordinary view the next frame as
/// before, so the one render is kept: <see cref="LastFrame"/>, and a PNG in the data dir's screenshots
/// folder named "cinematic_{shader}_{n}.png". A scene opened before the window is up renders at its
/// first frame instead. With no replacement set, or no window, it does nothing.
/// </summary>
public sealed class CinematicCamera : Component
{
    public Camera? cam;
    public ShaderReplacement replacementShader = ShaderReplacement.None;
    public int width = 1080;
    public int height = 1920;

    public CapturedFrame? LastFrame { get; private set; }
    public string? LastPath { get; private set; }

    private bool _rendered;

    protected override void OnEnable()
    {
        _rendered = false;
        RenderOnce();
    }

    protected override void Update() => RenderOnce();

    private void RenderOnce()
    {
        if (_rendered || replacementShader == ShaderReplacement.None) { return; }
        cam ??= GetComponent<Camera>();
        var capture = Engine.TryService<IScreenCapture>();
        if (cam is null || capture is null) { return; }
        _rendered = true;
        var frame = capture.Render(cam, width, height, includeUi: false, replacementShader);
        LastFrame = frame;
        string folder = Engine.DataDir is string data ? Path.Combine(data, ScreenShotter.FolderName) : Path.GetFullPath(ScreenShotter.FolderName);
        Directory.CreateDirectory(folder);
        string stem = $"cinematic_{replacementShader.ToString().ToLowerInvariant()}_";
        int n = Directory.EnumerateFiles(folder, stem + "*.png").Count();
        LastPath = Path.Combine(folder, $"{stem}{n}.png");
        // the writer gets its own copy; LastFrame stays the component's
        capture.WriteAsync(new CapturedFrame(frame.Width, frame.Height, (byte[])frame.Rgb.Clone()), CaptureFormat.Png, LastPath);
    }
}
