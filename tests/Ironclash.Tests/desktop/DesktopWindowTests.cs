using System.Diagnostics;
using System.Text.Json;

namespace Ironclash.Tests.Desktop;

/// <summary>Fullscreen and window size of the real window on a private 1280x1024 display, driven by real keys.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(40);
    // only bounds a hang: how fast a signal ends the game is the signal test's to show
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"ironclash-desktop-window-{Guid.NewGuid():N}");
    private readonly VirtualDisplay _display = VirtualDisplay.Open();

    private (int W, int H) Geometry(string window)
    {
        // "Geometry: 540x960" on the last line
        string text = _display.XdoTool("getwindowgeometry", window);
        string size = text.Split("Geometry:")[1].Trim().Split('\n')[0].Trim();
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private (int W, int H) SettleTo(string window, (int, int) want)
    {
        // the size follows a frame of the game's; the bound only stops a hang, since a starved game on a
        // shared machine can take seconds to draw that frame
        var clock = Stopwatch.StartNew();
        var now = Geometry(window);
        while (now != want && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(100);
            now = Geometry(window);
        }
        return now;
    }

    private void Press(string window, string key)
    {
        // without a window manager the keyboard follows the pointer
        _display.XdoTool("mousemove", "--window", window, "270", "600");
        Thread.Sleep(200);
        _display.XdoTool("keydown", key);
        Thread.Sleep(150);
        _display.XdoTool("keyup", key);
    }

    [WindowFact(xdotool: true)]
    public void F11_turns_the_window_fullscreen_and_back_and_the_choice_survives_a_restart()
    {
        using (var game = new WindowedGame(_display, _dataDir, "--scene", "home"))
        {
            string window = game.Window(StartTimeout);
            Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
            Assert.Equal((540, 960), SettleTo(window, (540, 960)));

            Press(window, "F11");
            Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
            Press(window, "F11");
            Assert.Equal((540, 960), SettleTo(window, (540, 960)));
            Press(window, "F11");
            Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
            game.Signal(SigTerm);
            Assert.NotNull(game.WaitForExit(ExitTimeout));
        }
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "store.json"))))
        {
            Assert.Equal(1, store.RootElement.GetProperty("ints").GetProperty("fullscreen").GetInt32());
        }

        using var again = new WindowedGame(_display, _dataDir, "--scene", "home");
        string second = again.Window(StartTimeout);
        Assert.Equal((1280, 1024), SettleTo(second, (1280, 1024)));
        again.Signal(SigTerm);
        Assert.NotNull(again.WaitForExit(ExitTimeout));
    }

    [WindowFact(xdotool: true)]
    public void A_stored_window_size_opens_that_size_shrunk_to_fit_the_monitor()
    {
        // 720x1280 does not fit 1024 pixels of height: the window keeps the shape at 576x1024
        using var game = new WindowedGame(_display, _dataDir, "--scene", "home", "--set", "window-size=1");
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        Assert.Equal((576, 1024), SettleTo(window, (576, 1024)));
        game.Signal(SigTerm);
        Assert.NotNull(game.WaitForExit(ExitTimeout));
    }

    public void Dispose()
    {
        _display.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
