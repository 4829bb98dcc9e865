/*
 * Turns rendered pixels into managed RGB frames and then into image files. Render draws into a
 * texture kept between calls, while CaptureScreen queues a request that AfterEndDrawing serves
 * from the finished window image. Both paths go through ToFrame, which leaves no native memory
 * behind, so the threads started by WriteAsync need neither the window nor the texture. Those
 * threads share one pending counter, which WaitForWrites polls until the files are done.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// Grabs frames on the main thread (an off-screen render or the window) and writes each one on a
/// background thread of its own: PNG and JPEG through raylib's encoders, RAW and PPM byte for byte.
/// </summary>
public sealed class ScreenshotWriter : IScreenCapture, IDisposable
{
    private readonly Engine _engine;
    private readonly RaylibRenderer _renderer;
    private readonly List<(string Path, CaptureFormat Format)> _screenRequests = [];
    /// <summary>
    /// Kept from one Render to the next and replaced when the size changes; an Id of 0 means none
    /// is loaded.
    /// </summary>
    private RenderTexture2D _target;
    /// <summary>
    /// Changed by the writer threads as well as the caller, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _pending;

    public ScreenshotWriter(Engine engine, RaylibRenderer renderer)
    {
        _engine = engine;
        _renderer = renderer;
    }

    public int PendingWrites => Volatile.Read(ref _pending);

    public CapturedFrame Render(Camera? camera, int width, int height, bool includeUi = false, ShaderReplacement replacement = ShaderReplacement.None)
    {
        // Rejecting a zero height here also keeps the aspect division below valid.
        if (width <= 0 || height <= 0) { throw new ArgumentOutOfRangeException(nameof(width), $"capture size {width}x{height}"); }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) { UnloadRenderTexture(_target); }
            _target = LoadRenderTexture(width, height);
        }
        // the views follow the target's shape for this render, then go back to the window's
        var cams = _engine.FindComponents<Camera>();
        // Saved by position, so the restore loop relies on the same list in the same order.
        var aspects = cams.Select(c => c.Aspect).ToArray();
        foreach (var c in cams) { c.Aspect = width / (float)height; }
        try
        {
            BeginTextureMode(_target);
            _renderer.Draw(_engine, width, height, includeUi, camera, replacement);
            EndTextureMode();
        }
        finally
        {
            for (int i = 0; i < cams.Count; i++) { cams[i].Aspect = aspects[i]; }
            // The UI layout is run again after the window's aspects are back, since this render
            // used another size.
            if (includeUi) { UiSystem.Install(_engine).Layout(_engine); }
        }
        var img = LoadImageFromTexture(_target.Texture);
        // A render texture is stored bottom row first, so without the flip the file would be
        // upside down.
        ImageFlipVertical(ref img);
        return ToFrame(img);
    }

    public void CaptureScreen(string path, CaptureFormat format) => _screenRequests.Add((path, format));

    /// <summary>The host calls this right after EndDrawing: serves the window captures asked for this frame.</summary>
    public void AfterEndDrawing()
    {
        if (_screenRequests.Count == 0) { return; }
        // One read of the window serves the whole queue: three requests cost one read and two
        // clones, the last writer taking the frame itself.
        var frame = ToFrame(LoadImageFromScreen());
        for (int i = 0; i < _screenRequests.Count; i++)
        {
            var (path, format) = _screenRequests[i];
            // each writer owns its bytes
            var own = i == _screenRequests.Count - 1 ? frame : new CapturedFrame(frame.Width, frame.Height, (byte[])frame.Rgb.Clone());
            WriteAsync(own, format, path);
        }
        _screenRequests.Clear();
    }

    /// <summary>
    /// Returns at once; the outcome reaches the log and the callback, which runs on the writer
    /// thread, not the caller's.
    /// </summary>
    public void WriteAsync(CapturedFrame frame, CaptureFormat format, string path, Action<bool>? written = null)
    {
        // Counted before the thread starts, so a WaitForWrites called straight afterwards already
        // sees this write. The count drops after the callback returns.
        Interlocked.Increment(ref _pending);
        var thread = new Thread(() =>
        {
            try
            {
                long size = Write(frame, format, path);
                Log.Info($"Wrote screenshot {path} of size {size}");
                written?.Invoke(true);
            }
            catch (Exception e)
            {
                Log.Error($"screenshot {path} failed: {e.Message}");
                written?.Invoke(false);
            }
            finally { Interlocked.Decrement(ref _pending); }
        }) { IsBackground = true, Name = "screenshot" };
        thread.Start();
    }

    /// <summary>Writes the file and returns the number of data bytes (the encoded size for PNG/JPEG, the pixel bytes otherwise).</summary>
    public static long Write(CapturedFrame frame, CaptureFormat format, string path)
    {
        // The full path gives a bare file name a directory too, the current one; a missing
        // directory is created.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) { Directory.CreateDirectory(dir); }
        switch (format)
        {
            case CaptureFormat.Raw:
            case CaptureFormat.Ppm:
                using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    if (format == CaptureFormat.Ppm) { fs.Write(frame.PpmHeader()); }
                    fs.Write(frame.Rgb);
                }
                return frame.Rgb.Length;
            default:
                return Encode(frame, format, path);
        }
    }

    private static unsafe long Encode(CapturedFrame frame, CaptureFormat format, string path)
    {
        // raylib picks the encoder from the extension
        string ext = format == CaptureFormat.Png ? ".png" : ".jpg";
        // A path with another extension is encoded under a temporary name and renamed at the end:
        // a JPEG to "shot.jpeg" is written as "shot.jpeg.jpg", then moved over "shot.jpeg".
        string target = Path.GetExtension(path).Equals(ext, StringComparison.OrdinalIgnoreCase) ? path : path + ext;
        // The pixels are copied to native memory because raylib's image holds a raw pointer. This
        // method owns that block and frees it whether or not the export succeeds.
        void* data = MemAlloc((uint)frame.Rgb.Length);
        try
        {
            fixed (byte* src = frame.Rgb) { Buffer.MemoryCopy(src, data, frame.Rgb.Length, frame.Rgb.Length); }
            var img = new RlImage { Data = data, Width = frame.Width, Height = frame.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            if (!ExportImage(img, target)) { throw new IOException($"encoder refused {target}"); }
        }
        finally { MemFree(data); }
        if (target != path) { File.Move(target, path, overwrite: true); }
        return new FileInfo(path).Length;
    }

    /// <summary>
    /// Takes ownership of the image and unloads it even on failure, so callers must not use it
    /// afterwards.
    /// </summary>
    private static unsafe CapturedFrame ToFrame(RlImage img)
    {
        try
        {
            // The conversion guarantees three bytes per pixel, which the size below depends on:
            // 540x960 gives 1,555,200 bytes.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var bytes = new byte[img.Width * img.Height * 3];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new CapturedFrame(img.Width, img.Height, bytes);
        }
        finally { UnloadImage(img); }
    }

    /// <summary>
    /// Checks the count before the clock, so with nothing pending it returns true even for a zero
    /// timeout. On false the writers are still running.
    /// </summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (PendingWrites > 0)
        {
            if (DateTime.UtcNow > until) { return false; }
            Thread.Sleep(5);
        }
        return true;
    }

    public void ReleaseBuffers()
    {
        // Resetting the field makes a second call harmless and lets a later Render load a new
        // texture.
        if (_target.Id != 0) { UnloadRenderTexture(_target); _target = default; }
    }

    public void Dispose() => ReleaseBuffers();
}
