/*
 * Tests two small tools by running an Engine frame by frame: a light that takes a new random
 * intensity each frame, and a camera that renders once with a replacement shader each time it is
 * enabled. The camera tests register RecordingCapture as the engine's IScreenCapture service, so
 * renders and file writes become list entries to compare. When that service is registered matters,
 * since the camera holds its render back until one exists.
 */
using Ironclash.Tools;

namespace Ironclash.Tests.Tools;

/// <summary>The flickering light and the one-off replacement-shader render.</summary>
public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test its own
    /// folder, which Dispose removes afterwards.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-tools-" + Guid.NewGuid().ToString("N"));

    public DebugToolsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is ignored so that cleanup cannot fail
        // a test that passed; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class RecordingCapture : IScreenCapture
    {
        public readonly List<(Camera? Camera, ShaderReplacement Replacement, bool Ui)> Renders = [];
        public readonly List<(CaptureFormat Format, string Path)> Writes = [];

        public CapturedFrame Render(Camera? camera, int width, int height, bool includeUi = false, ShaderReplacement replacement = ShaderReplacement.None)
        {
            Renders.Add((camera, replacement, includeUi));
            // Returns a black frame of the requested size at three bytes per pixel, so the caller
            // has a valid frame to keep and write.
            return new CapturedFrame(width, height, new byte[width * height * 3]);
        }

        /// <summary>
        /// Notes the format and path only: no file is created and the written callback is not
        /// called.
        /// </summary>
        public void WriteAsync(CapturedFrame frame, CaptureFormat format, string path, Action<bool>? written = null) => Writes.Add((format, path));
        public void CaptureScreen(string path, CaptureFormat format) { }
        public void ReleaseBuffers() { }
        public int PendingWrites => 0;
        public bool WaitForWrites(TimeSpan timeout) => true;
    }

    [Fact]
    public void The_light_flickers_between_4_and_5_every_frame()
    {
        var engine = new Engine(new EngineOptions { Seed = 11, DeviceId = "devtools" });
        var lamp = engine.Scenes.Persistent.CreateObject("Lamp");
        var light = lamp.AddComponent<Light>();
        var flicker = lamp.AddComponent<LightControl>();
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            engine.Frame(1f / 60f);
            Assert.Equal(flicker.nRand, light.Intensity);
            seen.Add(light.Intensity);
        }
        Assert.All(seen, v => Assert.InRange(v, LightControl.Low, LightControl.High));
        // Guards against a value held over several frames: a draw on every second frame would give
        // at most 100 distinct values in 200.
        Assert.True(seen.Distinct().Count() > 150, "the intensity hardly changes");
        Assert.True(seen.Min() < 4.1f && seen.Max() > 4.9f, "the draws do not cover the range");
    }

    [Theory]
    [InlineData(ShaderReplacement.Normals, true)]
    [InlineData(ShaderReplacement.Depth, true)]
    [InlineData(ShaderReplacement.None, false)]
    public void The_cinematic_camera_renders_once_with_its_replacement_when_enabled(ShaderReplacement shader, bool renders)
    {
        var engine = new Engine(new EngineOptions { DataDir = _dir, DeviceId = "devtools" });
        var capture = new RecordingCapture();
        engine.SetService<IScreenCapture>(capture);
        var go = engine.Scenes.Persistent.CreateObject("Cam");
        // Kept inactive while it is put together, so the shader is already chosen when the camera
        // is first enabled.
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        var cinematic = go.AddComponent<CinematicCamera>();
        cinematic.replacementShader = shader;
        go.SetActive(true);
        // Five frames, so a camera that rendered on every frame would be caught by the count of
        // one.
        for (int i = 0; i < 5; i++) { engine.Frame(1f / 60f); }
        Assert.Equal(renders ? 1 : 0, capture.Renders.Count);
        if (!renders) { return; }
        Assert.Equal((cam, shader, false), capture.Renders[0]);
        // For Normals this gives cinematic_normals_0.png.
        string name = $"cinematic_{shader.ToString().ToLowerInvariant()}_0.png";
        Assert.Equal([(CaptureFormat.Png, Path.Combine(_dir, ScreenShotter.FolderName, name))], capture.Writes);
        Assert.NotNull(cinematic.LastFrame);

        // enabled again: one more render
        go.SetActive(false);
        go.SetActive(true);
        engine.Frame(1f / 60f);
        Assert.Equal(2, capture.Renders.Count);
    }

    [Fact]
    public void A_cinematic_camera_enabled_before_the_window_is_up_renders_at_the_first_frame_that_has_one()
    {
        var engine = new Engine(new EngineOptions { DataDir = _dir, DeviceId = "devtools" });
        var go = engine.Scenes.Persistent.CreateObject("Cam");
        go.AddComponent<Camera>();
        go.AddComponent<CinematicCamera>().replacementShader = ShaderReplacement.Flat;
        // No capture service exists yet, so these frames must pass without an error and without
        // using up the pending render.
        for (int i = 0; i < 3; i++) { engine.Frame(1f / 60f); }
        var capture = new RecordingCapture();
        engine.SetService<IScreenCapture>(capture);
        for (int i = 0; i < 3; i++) { engine.Frame(1f / 60f); }
        // Assert.Single covers both sides: the delayed render does happen, and three frames with
        // the service present do not repeat it.
        Assert.Equal(ShaderReplacement.Flat, Assert.Single(capture.Renders).Replacement);
    }
}
