using System.Buffers.Binary;
using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The game in a real window: a real F12 key press writes a PNG of the screen, interface included, at twice the window's size into the data dir, and says so.</summary>
public sealed class ScreenshotKeyWindowTests : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(40);
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"ironclash-f12-{Guid.NewGuid():N}");
    private readonly VirtualDisplay _display = VirtualDisplay.Open();

    [WindowFact(xdotool: true)]
    public void F12_writes_a_png_into_the_data_dirs_screenshots_folder()
    {
        // the portrait window, so the picture's size is known
        using var game = new WindowedGame(_display, _dataDir, "--scene", "home", "--set", "window=540x960");
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        Thread.Sleep(500);
        // the key goes to the window that has the focus
        _display.XdoTool("mousemove", "--window", window, "270", "20");
        _display.XdoTool("click", "1");
        _display.XdoTool("keydown", "F12");
        Thread.Sleep(100);
        _display.XdoTool("keyup", "F12");

        string folder = Path.Combine(_dataDir, "screenshots");
        string shot = Path.Combine(folder, "screen_1080x1920_0.png");
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(10) && !(File.Exists(shot) && new FileInfo(shot).Length > 24)) { Thread.Sleep(50); }
        Thread.Sleep(300);
        game.Signal(SigTerm);
        game.WaitForExit(TimeSpan.FromSeconds(5));

        Assert.True(File.Exists(shot), "no screenshot\n" + game.Output);
        Assert.Single(Directory.GetFiles(folder));
        var head = File.ReadAllBytes(shot).AsSpan(0, 24);
        Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        Assert.Equal(1080, BinaryPrimitives.ReadInt32BigEndian(head[16..20]));
        Assert.Equal(1920, BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
        string log = File.ReadAllText(Path.Combine(_dataDir, "ironclash.log"));
        Assert.Contains($"Wrote screenshot {shot} of size", log);
        // the press is answered on screen once the file is written, with the picture's number
        Assert.True(log.IndexOf("screenshots: Saved screenshot 0", StringComparison.Ordinal) > log.IndexOf("Wrote screenshot", StringComparison.Ordinal), log);
    }

    public void Dispose()
    {
        _display.Dispose();
        // A directory that was never created raises an IOException subtype, so it is ignored too.
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
