/*
 * Drives the screenshot recorder inside a headless engine and checks what lands on disk. A test
 * builds its world with Rig, asks for pictures through scripted F12 keys or a direct
 * CaptureScreenshot call, then steps the engine with Frames so the request is carried out.
 * FakeCapture stands in for the desktop's renderer: it logs each render and writes real files
 * through ScreenshotWriter, so names, numbers and sizes can be read back from the Shots folder.
 * Files seeded before the first capture play the part of an earlier run. The last test leaves out
 * the capture service and so builds its engine by hand.
 */
using Ironclash.Desktop.Backend;
using Ironclash.Tools;

namespace Ironclash.Tests.Tools;

/// <summary>The screenshot recorder: keys, file names and numbering, the bytes of each format, the hidden object and the buffers.</summary>
public sealed class ScreenShotterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the random name gives each case its own folder
    /// and numbering starts from what that case seeds.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-shotter-" + Guid.NewGuid().ToString("N"));

    public ScreenShotterTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind instead of
        // failing a test that has already passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Renders a flat picture of the asked size and writes it with the desktop's writer, at once.</summary>
    private sealed class FakeCapture : IScreenCapture
    {
        /// <summary>
        /// HiddenWasActive is the state of Watch at the moment of rendering. It is also false while
        /// Watch is null, so a false says something only once Watch is set.
        /// </summary>
        public readonly List<(int W, int H, bool Ui, bool HiddenWasActive)> Renders = [];
        public GameObject? Watch;
        public int Releases;

        public CapturedFrame Render(Camera? camera, int width, int height, bool includeUi = false, ShaderReplacement replacement = ShaderReplacement.None)
        {
            Renders.Add((width, height, includeUi, Watch?.ActiveSelf ?? false));
            // Three bytes per pixel, all zero: the tests check lengths and headers, not picture
            // content.
            return new CapturedFrame(width, height, new byte[width * height * 3]);
        }

        // written at once; the report comes from another thread, as the desktop's writer sends it
        public void WriteAsync(CapturedFrame frame, CaptureFormat format, string path, Action<bool>? written = null)
        {
            bool ok;
            // An IOException turns into a false report, while other exceptions reach the caller.
            try { ScreenshotWriter.Write(frame, format, path); ok = true; }
            catch (IOException) { ok = false; }
            // Waiting means the file and its report are both finished when WriteAsync returns, so
            // the frame on which a test looks at the result does not depend on thread timing.
            if (written is not null) { Task.Run(() => written(ok)).Wait(); }
        }
        public void CaptureScreen(string path, CaptureFormat format) => throw new NotSupportedException();
        public void ReleaseBuffers() => Releases++;
        /// <summary>
        /// Writes end inside WriteAsync, so there is nothing left to count or wait for.
        /// </summary>
        public int PendingWrites => 0;
        public bool WaitForWrites(TimeSpan timeout) => true;
    }

    /// <summary>
    /// The key script starts empty and tests append to it before stepping frames. The size given
    /// here is only a starting value: the tests that register a Screen get pictures of the screen's
    /// size times the scale instead.
    /// </summary>
    private (Engine Engine, ScreenShotter Shotter, FakeCapture Capture, ScriptedInputDevice Keys) Rig(CaptureFormat format = CaptureFormat.Ppm, int w = 1920, int h = 1080)
    {
        var engine = new Engine(new EngineOptions { DataDir = _dir, DeviceId = "devshot" });
        var keys = ScriptedInputDevice.Parse("");
        InputSystem.Install(engine, keys);
        var capture = new FakeCapture();
        engine.SetService<IScreenCapture>(capture);
        var shotter = engine.Scenes.Persistent.CreateObject("Shotter").AddComponent<ScreenShotter>();
        shotter.format = format;
        shotter.captureWidth = w;
        shotter.captureHeight = h;
        return (engine, shotter, capture, keys);
    }

    /// <summary>
    /// The constructor creates only the parent folder. Tests that seed files create this one
    /// themselves, and the last test relies on it being absent.
    /// </summary>
    private string Shots => Path.Combine(_dir, ScreenShotter.FolderName);

    private static void Frames(Engine e, int n)
    {
        // Sixty steps make one second of engine time, which the toast test uses to turn its show
        // time into frames.
        for (int i = 0; i < n; i++) { e.Frame(1f / 60f); }
    }

    [Fact]
    public void F12_takes_one_ppm_whose_numbering_goes_on_after_the_files_already_there()
    {
        Directory.CreateDirectory(Shots);
        for (int i = 0; i < 3; i++) { File.WriteAllText(Path.Combine(Shots, $"screen_1920x1080_{i}.ppm"), "old"); }
        // other sizes and formats do not count
        File.WriteAllText(Path.Combine(Shots, "screen_1280x720_0.ppm"), "old");
        // Number 0 in another format; if it or the other size were counted, the new file would not
        // be number 3.
        File.WriteAllText(Path.Combine(Shots, "screen_1920x1080_0.png"), "old");
        var (e, _, capture, keys) = Rig();
        keys.Append("@2 key tap F12");
        Frames(e, 6);

        string shot = Path.Combine(Shots, "screen_1920x1080_3.ppm");
        Assert.True(File.Exists(shot));
        Assert.Single(capture.Renders);
        Assert.True(capture.Renders[0].Ui);
        var bytes = File.ReadAllBytes(shot);
        Assert.Equal("P6\n1920 1080\n255\n", System.Text.Encoding.ASCII.GetString(bytes, 0, 17));
        // The 17 header bytes, then 1920 * 1080 * 3 = 6,220,800 bytes of pixels.
        Assert.Equal(17 + 6_220_800, bytes.Length);
    }

    [Theory]
    [InlineData("en", "Saved screenshot 3")]
    [InlineData("de", "Screenshot 3 gespeichert")]
    [InlineData("ru", "Скриншот 3 сохранён")]
    public void F12_answers_with_a_short_line_naming_the_saved_picture_which_no_later_picture_shows(string locale, string line)
    {
        Directory.CreateDirectory(Shots);
        for (int i = 0; i < 3; i++) { File.WriteAllText(Path.Combine(Shots, $"screen_64x32_{i}.raw"), "old"); }
        var (e, _, capture, keys) = Rig(CaptureFormat.Raw, 64, 32);
        var loc = Localization.Install(e);
        loc.EnsureLoaded();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        keys.Append("@2 key tap F12\n@40 key tap F12");
        Frames(e, 4);
        var toast = e.FindComponent<ScreenshotToast>()!;
        // said once the writer reported the file written, in the player's language
        Assert.Equal(line, toast.Showing);
        // a second picture while the line is up does not show it
        capture.Watch = toast.GameObject.Transform.Find("Pill")!.GameObject;
        Frames(e, 40);
        // The first false comes from Watch being unset at that render; the second is the real
        // check, that the pill was inactive while the line was still up.
        Assert.Equal([false, false], capture.Renders.Select(r => r.HiddenWasActive));
        Assert.Equal(line.Replace("3", "4", StringComparison.Ordinal), toast.Showing);
        // a short line: gone a little over two seconds on, with no other press
        Frames(e, (int)(ScreenshotToast.ShowSeconds * 60) + 5);
        Assert.Equal("", toast.Showing);
        Assert.True(File.Exists(Path.Combine(Shots, "screen_64x32_4.raw")));
    }

    [Fact]
    public void Holding_shift_F12_for_ten_frames_writes_ten_numbered_files_and_a_press_among_them_adds_none()
    {
        var (e, _, _, keys) = Rig(CaptureFormat.Raw, 64, 32);
        keys.Append("@2 key down LeftShift\n@3 key down F12\n@13 key up F12\n@14 key up LeftShift\n@20 key tap F12");
        Frames(e, 25);
        var names = Directory.GetFiles(Shots).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // F12 is down from frame 3 until its release at 13, which gives ten files, 0 to 9, and the
        // later tap without shift adds number 10. Both sides are sorted ordinally because "_10"
        // comes before "_2" in that order.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => $"screen_64x32_{i}.raw").Order(StringComparer.Ordinal), names);
        // RAW is the pixels alone
        Assert.All(Directory.GetFiles(Shots), f => Assert.Equal(64 * 32 * 3, new FileInfo(f).Length));
    }

    [Fact]
    public void The_hidden_object_is_away_during_the_capture_only()
    {
        var (e, shotter, capture, _) = Rig(CaptureFormat.Raw, 8, 8);
        var ui = e.Scenes.Persistent.CreateObject("Hud");
        shotter.hideObject = ui;
        capture.Watch = ui;
        shotter.CaptureScreenshot();
        Frames(e, 2);
        Assert.Equal([(8, 8, true, false)], capture.Renders);
        // Hiding is temporary: the object must be active again once the capture is over.
        Assert.True(ui.ActiveSelf);

        // by name, from the store setting
        shotter.hideObject = null;
        // With the direct reference cleared, the name alone has to find the object.
        shotter.hideObjectName = "Hud";
        shotter.CaptureScreenshot();
        Frames(e, 1);
        Assert.False(capture.Renders[^1].HiddenWasActive);
        Assert.True(ui.ActiveSelf);
    }

    [Fact]
    public void Buffers_are_kept_between_captures_unless_many_screenshots_are_not_expected()
    {
        var (e, shotter, capture, _) = Rig(CaptureFormat.Raw, 8, 8);
        shotter.CaptureScreenshot();
        Frames(e, 1);
        shotter.CaptureScreenshot();
        Frames(e, 1);
        Assert.Equal(0, capture.Releases);
        shotter.optimizeForManyScreenshots = false;
        shotter.CaptureScreenshot();
        Frames(e, 1);
        Assert.Equal(1, capture.Releases);
    }

    [Fact]
    public void Following_the_screen_captures_at_its_size_times_the_scale()
    {
        var (e, shotter, capture, _) = Rig(CaptureFormat.Raw);
        e.SetService(new Screen { Width = 540, Height = 960 });
        shotter.screenScale = 2f;
        shotter.CaptureScreenshot();
        Frames(e, 1);
        // 540 * 2 by 960 * 2, not the 1920 by 1080 set in Rig.
        Assert.Equal((1080, 1920), (capture.Renders[0].W, capture.Renders[0].H));
        Assert.True(File.Exists(Path.Combine(Shots, "screen_1080x1920_0.raw")));
    }

    [Fact]
    public void A_window_grown_after_the_count_was_taken_never_overwrites_a_file_of_its_new_size()
    {
        var (e, shotter, capture, _) = Rig(CaptureFormat.Raw);
        var screen = new Screen { Width = 540, Height = 960 };
        e.SetService(screen);
        shotter.screenScale = 2f;
        // two pictures of the large size from an earlier run, none of the small one
        Directory.CreateDirectory(Shots);
        File.WriteAllText(Path.Combine(Shots, "screen_3264x1836_0.raw"), "earlier");
        File.WriteAllText(Path.Combine(Shots, "screen_3264x1836_1.raw"), "earlier");
        shotter.CaptureScreenshot();
        Frames(e, 1);
        Assert.True(File.Exists(Path.Combine(Shots, "screen_1080x1920_0.raw")));
        // the window grows: the next number is 1, but 0 and 1 of that size are taken
        screen.Width = 1632;
        screen.Height = 918;
        shotter.CaptureScreenshot();
        Frames(e, 1);
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(Shots, "screen_3264x1836_1.raw")));
        // Numbers 0 and 1 are skipped as taken, so the picture becomes number 2.
        Assert.True(File.Exists(Path.Combine(Shots, "screen_3264x1836_2.raw")));
    }

    [Fact]
    public void Without_a_window_a_capture_request_is_dropped_quietly()
    {
        // Rig is not used because it would register a capture service; here the recorder finds
        // none.
        var engine = new Engine(new EngineOptions { DataDir = _dir, DeviceId = "devshot" });
        var shotter = engine.Scenes.Persistent.CreateObject("Shotter").AddComponent<ScreenShotter>();
        shotter.CaptureScreenshot();
        Frames(engine, 3);
        // Dropping the request must leave no trace: no folder made and no engine error counted.
        Assert.False(Directory.Exists(Shots));
        Assert.Equal(0, engine.ErrorCount);
    }
}
