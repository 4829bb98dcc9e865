using System.Globalization;

namespace Ironclash.Tools;

/// <summary>
/// Screenshots and frame sequences for store material. F12 takes one picture; holding Shift+F12 takes
/// one every frame while held (letters would fire while the player types an e-mail address). Each
/// picture is rendered off screen through this object's camera (every camera when it has none, with
/// the interface) at the capture size, with <see cref="hideObject"/> hidden meanwhile, and written on a
/// background thread to "screen_{w}x{h}_{n}.{ext}" in the data dir's "screenshots" folder; numbering goes
/// on after the files of that size and format already there. Without a window there is nothing to capture.
/// </summary>
public sealed class ScreenShotter : Component
{
    public const string FolderName = "screenshots";
    public const string FileNameFormat = "{0}/screen_{1}x{2}_{3}.{4}";

    public int captureWidth = 1920;
    public int captureHeight = 1080;
    /// <summary>Hidden while a frame is captured (the interface, say).</summary>
    public GameObject? hideObject;
    /// <summary>When no <see cref="hideObject"/> is set, the active object of this name is hidden instead (settable from the store).</summary>
    public string hideObjectName = "";
    /// <summary>Keep the capture buffers between captures.</summary>
    public bool optimizeForManyScreenshots = true;
    public CaptureFormat format = CaptureFormat.Ppm;
    /// <summary>The output folder; found on first use when empty.</summary>
    public string folder = "";
    public (int X, int Y, int Width, int Height) rect;
    public int counter;
    public bool captureScreenshot;
    public bool captureVideo;

    /// <summary>When above 0, the capture size is the screen's size times this at every capture (the desktop uses 2).</summary>
    public float screenScale;
    public Key captureKey = Key.F12;

    private bool _buffersReady;
    private bool _warnedNoCapture;

    /// <summary>Requests one capture in the next frame.</summary>
    public void CaptureScreenshot() => captureScreenshot = true;

    protected override void LateUpdate()
    {
        var input = Engine.TryService<InputSystem>()?.State;
        if (input is not null)
        {
            bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            if (input.GetKeyDown(captureKey) && !shift) { captureScreenshot = true; }
            captureVideo = shift && input.GetKey(captureKey);
        }
        if (!captureScreenshot && !captureVideo) { return; }
        captureScreenshot = false;

        var capture = Engine.TryService<IScreenCapture>();
        if (capture is null)
        {
            if (!_warnedNoCapture) { Log.Warn("screenshots: no window to capture (headless run)"); }
            _warnedNoCapture = true;
            return;
        }

        var hide = hideObject ?? (hideObjectName.Length > 0 ? Engine.Find(hideObjectName) : null);
        bool hidden = hide is { ActiveSelf: true };
        if (hidden) { hide!.SetActive(false); }
        // the line that answers a press is no part of the picture
        var toast = ScreenshotToast.Ensure(Engine);
        toast.SetCapturing(true);
        try
        {
            if (screenScale > 0f) { FollowScreen(); }
            if (!_buffersReady)
            {
                rect = (0, 0, captureWidth, captureHeight);
                _buffersReady = true;
            }
            var frame = capture.Render(GameObject.GetComponent<Camera>(), rect.Width, rect.Height, includeUi: true);
            string path = uniqueFilename(rect.Width, rect.Height);
            int number = counter - 1;
            var queue = Services.MainThreadQueue.For(Engine);
            // the writer thread owns the frame from here on; the toast says so once the file is there
            capture.WriteAsync(frame, format, path, ok => queue.Post(() => { if (!toast.IsDestroyed) { toast.Saved(number, ok); } }));
        }
        finally
        {
            toast.SetCapturing(false);
            if (hidden) { hide!.SetActive(true); }
            if (!optimizeForManyScreenshots)
            {
                capture.ReleaseBuffers();
                _buffersReady = false;
            }
        }
    }

    private void FollowScreen()
    {
        var screen = Engine.TryService<Screen>();
        if (screen is null) { return; }
        int w = Math.Max(1, (int)MathF.Round(screen.Width * screenScale));
        int h = Math.Max(1, (int)MathF.Round(screen.Height * screenScale));
        if (w == captureWidth && h == captureHeight) { return; }
        captureWidth = w;
        captureHeight = h;
        _buffersReady = false;
    }

    /// <summary>
    /// The next output path; advances <see cref="counter"/>. The count is taken once, but the capture size
    /// follows the window, so a number already used at the new size is passed over: no file is overwritten.
    /// </summary>
    public string uniqueFilename(int width, int height)
    {
        string ext = format.ToString().ToLowerInvariant();
        if (folder.Length == 0)
        {
            folder = Engine.DataDir is string data ? Path.Combine(data, FolderName) : Path.GetFullPath(FolderName);
            Directory.CreateDirectory(folder);
            counter = Directory.EnumerateFiles(folder, $"screen_{width}x{height}*.{ext}", SearchOption.TopDirectoryOnly).Count();
        }
        string path;
        do { path = string.Format(CultureInfo.InvariantCulture, FileNameFormat, folder, width, height, counter++, ext); }
        while (File.Exists(path));
        return path;
    }
}
