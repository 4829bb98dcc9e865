namespace Ironclash.Platform.Render;

/// <summary>
/// Screenshots for game code, registered as a service by the window host (headless runs have none).
/// Grabbing happens on the main thread; every write runs on its own background thread that owns the
/// frame handed to it, and logs "Wrote screenshot {path} of size {bytes}" when done.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Renders the scene now, off screen, through <paramref name="camera"/> (every camera when null) at the given size; a replacement draws every mesh with that shader.</summary>
    CapturedFrame Render(Camera? camera, int width, int height, bool includeUi = false, ShaderReplacement replacement = ShaderReplacement.None);

    /// <summary>
    /// Writes a frame in a format to a path, on a new background thread; the frame must not be touched afterwards.
    /// <paramref name="written"/>, when given, is called on that thread once the file is written (true) or the write failed (false).
    /// </summary>
    void WriteAsync(CapturedFrame frame, CaptureFormat format, string path, Action<bool>? written = null);

    /// <summary>Frees the off-screen target kept between renders; the next render makes it again.</summary>
    void ReleaseBuffers();

    /// <summary>Saves the window as drawn at the end of this frame.</summary>
    void CaptureScreen(string path, CaptureFormat format);

    /// <summary>Writes started and not yet finished.</summary>
    int PendingWrites { get; }

    /// <summary>Blocks until every write has finished or the timeout passed; true when all finished.</summary>
    bool WaitForWrites(TimeSpan timeout);
}
