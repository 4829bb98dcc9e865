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
        // a quick tap, press and release from one xdotool run: a release sent by a second run could reach the
        // display while the window is being turned fullscreen (there is no window manager) and go astray, and a
        // key the window still counts as held takes the next press as a repeat
        _display.XdoTool("key", key);
    }

    private void Toggle(WindowedGame game, string window, string state, int times)
    {
        Press(window, "F11");
        Assert.True(game.WaitForLines("window: fullscreen " + state, times, TimeSpan.FromSeconds(30)), game.Output);
    }

    [WindowFact(xdotool: true)]
    public void F11_turns_the_window_fullscreen_and_back_and_the_choice_survives_a_restart()
    {
        // on a landscape monitor the window opens landscape at 85 % of it: 1088x870 of 1280x1024
        using (var game = new WindowedGame(_display, _dataDir, "--scene", "home"))
        {
            string window = game.Window(StartTimeout);
            Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
            Assert.Equal((1088, 870), SettleTo(window, (1088, 870)));
            // the game says when it has applied its stored window settings, and when it has turned
            // fullscreen on or off: each press waits for the answer to the one before, however slow the
            // machine, and a press taken twice shows as one answer too many
            Assert.True(game.WaitForLine("window: size", StartTimeout), game.Output);

            Toggle(game, window, "on", 1);
            Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
            Toggle(game, window, "off", 1);
            Assert.Equal((1088, 870), SettleTo(window, (1088, 870)));
            Toggle(game, window, "on", 2);
            Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
            Assert.Equal(3, game.CountLines("window: fullscreen "));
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
    public void F11_off_gives_back_the_size_the_window_had_a_stored_one_or_one_the_player_dragged_it_to()
    {
        using var game = new WindowedGame(_display, _dataDir, "--scene", "home", "--set", "window=540x960");
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        Assert.Equal((540, 960), SettleTo(window, (540, 960)));
        Assert.True(game.WaitForLine("window: size", StartTimeout), game.Output);
        Toggle(game, window, "on", 1);
        Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
        Toggle(game, window, "off", 1);
        Assert.Equal((540, 960), SettleTo(window, (540, 960)));

        // as a window manager does when the player drags the window's edge: that size comes back after fullscreen
        _display.XdoTool("windowsize", window, "700", "800");
        Assert.Equal((700, 800), SettleTo(window, (700, 800)));
        Assert.True(game.WaitForLine("window: resized by the player to 700x800", StartTimeout), game.Output);
        Toggle(game, window, "on", 2);
        Assert.Equal((1280, 1024), SettleTo(window, (1280, 1024)));
        Toggle(game, window, "off", 2);
        Assert.Equal((700, 800), SettleTo(window, (700, 800)));
        // the monitor's size was never taken for the player's own
        Assert.DoesNotContain("resized by the player to 1280x1024", game.Output);
        game.Signal(SigTerm);
        Assert.NotNull(game.WaitForExit(ExitTimeout));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "store.json")));
        Assert.Equal("700x800", store.RootElement.GetProperty("texts").GetProperty("window").GetString());
    }

    [WindowTheory(xdotool: true)]
    // the older key's portrait sizes: 720x1280 does not fit 1024 pixels of height, so it keeps the shape at 576x1024
    [InlineData("window-size=1", 576, 1024)]
    [InlineData("window=540x960", 540, 960)]
    [InlineData("window=1280x720", 1280, 720)]
    public void A_stored_window_size_opens_that_size_shrunk_to_fit_the_monitor_and_centred(string setting, int w, int h)
    {
        using var game = new WindowedGame(_display, _dataDir, "--scene", "home", "--set", setting);
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        Assert.Equal((w, h), SettleTo(window, (w, h)));
        AssertCentred(window, w, h);
        game.Signal(SigTerm);
        Assert.NotNull(game.WaitForExit(ExitTimeout));
    }

    [WindowFact(xdotool: true)]
    public void A_window_given_its_size_keeps_it_through_the_duel_and_a_portrait_one_turns()
    {
        using (var fixedSize = new WindowedGame(_display, _dataDir, "--scene", "green_0", "--mode", "offline", "--window", "1000x700"))
        {
            string window = fixedSize.Window(StartTimeout);
            Assert.True(fixedSize.WaitForLine("scene-loaded name=green_0", StartTimeout), fixedSize.Output);
            Thread.Sleep(500);
            Assert.Equal((1000, 700), Geometry(window));
            fixedSize.Signal(SigTerm);
            Assert.NotNull(fixedSize.WaitForExit(ExitTimeout));
        }
        // the portrait window turns for the duel, clicked from home, and is centred again on the 1280x1024 monitor
        using var turning = new WindowedGame(_display, _dataDir, "--scene", "home", "--set", "window=540x960");
        string second = turning.Window(StartTimeout);
        Assert.True(turning.WaitForLine("scene-loaded name=home", StartTimeout), turning.Output);
        Assert.Equal((540, 960), SettleTo(second, (540, 960)));
        AssertCentred(second, 540, 960);
        Thread.Sleep(500);
        // the home screen's "DUEL" button is centred at (147, 899) of the 540x960 window
        _display.XdoTool("mousemove", "--window", second, "147", "899");
        Thread.Sleep(300);
        _display.XdoTool("click", "1");
        Assert.True(turning.WaitForLine("scene-loaded name=green_0", StartTimeout), turning.Output);
        Assert.Equal((960, 540), SettleTo(second, (960, 540)));
        AssertCentred(second, 960, 540);
        turning.Signal(SigTerm);
        Assert.NotNull(turning.WaitForExit(ExitTimeout));
    }

    [WindowFact(xdotool: true)]
    public void A_size_the_player_gives_the_window_is_kept_and_opens_next_time()
    {
        using (var game = new WindowedGame(_display, _dataDir, "--scene", "home"))
        {
            string window = game.Window(StartTimeout);
            Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
            Assert.Equal((1088, 870), SettleTo(window, (1088, 870)));
            Thread.Sleep(500);
            // as a window manager does when the player drags the window's edge
            _display.XdoTool("windowsize", window, "1111", "777");
            Assert.Equal((1111, 777), SettleTo(window, (1111, 777)));
            Assert.True(game.WaitForLine("window: resized by the player to 1111x777", StartTimeout), game.Output);
            game.Signal(SigTerm);
            Assert.NotNull(game.WaitForExit(ExitTimeout));
        }
        using var again = new WindowedGame(_display, _dataDir, "--scene", "home");
        string second = again.Window(StartTimeout);
        Assert.True(again.WaitForLine("scene-loaded name=home", StartTimeout), again.Output);
        Assert.Equal((1111, 777), SettleTo(second, (1111, 777)));
        again.Signal(SigTerm);
        Assert.NotNull(again.WaitForExit(ExitTimeout));
    }

    private void AssertCentred(string window, int w, int h)
    {
        var until = Stopwatch.StartNew();
        (int X, int Y) at = (-1, -1);
        while (until.Elapsed < TimeSpan.FromSeconds(5))
        {
            string text = _display.XdoTool("getwindowgeometry", window);
            var xy = text.Split("Position:")[1].Trim().Split(' ')[0].Split(',');
            at = (int.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
            if (Math.Abs(at.X - (1280 - w) / 2) <= 2 && Math.Abs(at.Y - (1024 - h) / 2) <= 2) { return; }
            Thread.Sleep(100);
        }
        Assert.Fail($"the {w}x{h} window is at {at}, not centred on the 1280x1024 monitor");
    }

    public void Dispose()
    {
        _display.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
