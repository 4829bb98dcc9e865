/*
 * Tests the headless host's stopping rules and the writing of captured frames to image files. The
 * host test runs a small engine whose scene holds a Quitter and compares frame count, hook calls
 * and exit code. The capture tests build frames in memory, write them with ScreenshotWriter into a
 * uniquely named temporary folder, read them back and delete the folder in a finally block.
 */
using Ironclash.Desktop.Backend;

namespace Ironclash.Tests.Desktop;

public class HostAndCaptureTests
{
    /// <summary>
    /// Asks the engine to quit with code 3 when the frame counter reaches AtFrame. The rows that
    /// pass 0 still run to their limit, so 0 works as "do not quit".
    /// </summary>
    private sealed class Quitter : Component
    {
        public int AtFrame { get; set; }
        protected internal override void Update() { if (Time.FrameCount == AtFrame) { Engine.Quit(3); } }
    }

    /// <summary>
    /// Half a second gives 30 frames, which is 60 game steps per second. In the last row the quit
    /// at frame 7 comes well before the limit of 1000.
    /// </summary>
    [Theory]
    [InlineData(25, null, 0, 25)]
    [InlineData(null, 0.5f, 0, 30)]
    [InlineData(1000, null, 7, 7)]
    public void Headless_host_stops_at_the_frame_or_time_limit_or_when_the_game_quits(int? frames, float? seconds, int quitAt, long expectedFrames)
    {
        var engine = new Engine();
        engine.Scenes.Register(new SceneDefinition("s", 0, s => s.CreateObject("q").AddComponent<Quitter>().AtFrame = quitAt));
        engine.Scenes.LoadNow("s");
        int hooks = 0;
        int code = HeadlessHost.Run(engine, new HostSettings { MaxFrames = frames, MaxSeconds = seconds }, _ => hooks++);
        Assert.Equal(expectedFrames, engine.Time.FrameCount);
        // The hook has to run once per frame, including the frame in which the game quits.
        Assert.Equal(expectedFrames, hooks);
        Assert.Equal(quitAt > 0 ? 3 : 0, code);
        Assert.NotNull(engine.TryService<UiSystem>());
    }

    /// <summary>
    /// Red is the column, green the row and blue a constant, so a pixel's expected colour follows
    /// from its position: column 40, row 20 gives 40, 20, 77. The casts to byte wrap past 255, so
    /// positions stay unique only up to 256 pixels each way.
    /// </summary>
    private static CapturedFrame Gradient(int w, int h)
    {
        var px = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++) { px[i * 3] = (byte)(i % w); px[i * 3 + 1] = (byte)(i / w); px[i * 3 + 2] = 77; }
        return new CapturedFrame(w, h, px);
    }

    [Fact]
    public void Ppm_has_the_p6_header_and_raw_has_none()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ironclash-shots-{Guid.NewGuid():N}");
        try
        {
            var frame = new CapturedFrame(1920, 1080, new byte[1920 * 1080 * 3]);
            string ppm = Path.Combine(dir, "screenshots", "screen_1920x1080_0.ppm");
            // For a PPM the returned size counts the pixel bytes alone: 1920 x 1080 x 3 =
            // 6,220,800. The file is 17 bytes longer, the header lines taking 3, 10 and 4. Nothing
            // here creates the folders, so Write has to.
            Assert.Equal(6_220_800, ScreenshotWriter.Write(frame, CaptureFormat.Ppm, ppm));
            var bytes = File.ReadAllBytes(ppm);
            Assert.Equal(17 + 6_220_800, bytes.Length);
            Assert.Equal("P6\n1920 1080\n255\n", System.Text.Encoding.ASCII.GetString(bytes, 0, 17));

            var small = Gradient(4, 3);
            string raw = Path.Combine(dir, "screen_4x3_0.raw");
            ScreenshotWriter.Write(small, CaptureFormat.Raw, raw);
            Assert.Equal(small.Rgb, File.ReadAllBytes(raw));
        }
        finally { if (Directory.Exists(dir)) { Directory.Delete(dir, recursive: true); } }
    }

    [Theory]
    [InlineData(CaptureFormat.Png, "shot.png", true)]
    [InlineData(CaptureFormat.Jpg, "shot.jpg", false)]
    public void Encoded_captures_decode_back_to_the_picture(CaptureFormat format, string name, bool exact)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ironclash-shots-{Guid.NewGuid():N}");
        try
        {
            var frame = Gradient(64, 32);
            string path = Path.Combine(dir, name);
            long size = ScreenshotWriter.Write(frame, format, path);
            // For encoded formats the returned size is the length of the whole file.
            Assert.Equal(new FileInfo(path).Length, size);
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal(64, img.Width);
                Assert.Equal(32, img.Height);
                var c = Raylib_cs.Raylib.GetImageColor(img, 40, 20);
                // JPEG is lossy, so each channel may be off by up to 12; PNG must match exactly.
                int tolerance = exact ? 0 : 12;
                Assert.InRange(c.R, 40 - tolerance, 40 + tolerance);
                Assert.InRange(c.G, 20 - tolerance, 20 + tolerance);
                Assert.InRange(c.B, 77 - tolerance, 77 + tolerance);
            }
            finally { Raylib_cs.Raylib.UnloadImage(img); }
        }
        finally { if (Directory.Exists(dir)) { Directory.Delete(dir, recursive: true); } }
    }

    /// <summary>
    /// A 10 x 10 frame needs 10 x 10 x 3 = 300 bytes, so 299 is one short.
    /// </summary>
    [Fact]
    public void Frame_size_must_match_its_bytes() =>
        Assert.Throws<ArgumentException>(() => new CapturedFrame(10, 10, new byte[299]));
}
