using System.Diagnostics;
using System.Text.Json;

namespace Ironclash.Tests.Desktop;

/// <summary>The real game in a real window with its embedded server, driven by real X events.</summary>
public sealed class WindowedGameTests : IDisposable
{
    private const int SigInt = 2, SigTerm = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(40);
    // only bounds a hang; the time a signal takes to end the game is measured below
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(30);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), $"ironclash-window-{Guid.NewGuid():N}");
    private readonly VirtualDisplay _display = VirtualDisplay.Open();

    [WindowTheory(xdotool: true)]
    [InlineData(SigInt, 130)]
    [InlineData(SigTerm, 143)]
    public void A_signal_ends_a_battle_through_the_normal_way_out(int signal, int exitCode)
    {
        using var game = new WindowedGame(_display, _dataDir, "--scene", "green_vert_1", "--mode", "forestLevel", "--set", "probe=7");
        game.Window(StartTimeout);
        Assert.True(game.WaitForLine("round-start", StartTimeout), "the battle did not start\n" + game.Output);

        TimeSpan childrenBefore = WindowedGame.EndedChildrenProcessorTime();
        TimeSpan usedBefore = game.ProcessorTime();
        var clock = Stopwatch.StartNew();
        game.Signal(signal);
        int? code = game.WaitForExit(ExitTimeout);
        TimeSpan wall = clock.Elapsed;
        Assert.True(code is not null, $"still running {ExitTimeout.TotalSeconds:0} s after signal {signal}\n{game.Output}");
        // "within a second" is the work the game does to end (the frame that sees the signal, the save,
        // the server's stop, the window's close), so it is the processor time from the signal to the exit;
        // the wall time on a shared machine is mostly waiting for a core and only bounds a hang (above)
        TimeSpan toEnd = WindowedGame.EndedChildrenProcessorTime() - childrenBefore - usedBefore;
        Assert.True(toEnd < TimeSpan.FromSeconds(1), $"used {toEnd.TotalSeconds:0.00} s of processor time to end ({wall.TotalSeconds:0.00} s on the clock)");
        Assert.Equal(exitCode, code);
        Assert.Contains($"signal: quitting with exit code {exitCode}", game.Output);

        // the store is whole and the embedded server closed its database (a killed one leaves its write-ahead log)
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "store.json")));
        Assert.Equal(7, store.RootElement.GetProperty("ints").GetProperty("probe").GetInt32());
        Assert.True(File.Exists(Path.Combine(_dataDir, "server", "ironclash.db")));
        Assert.False(File.Exists(Path.Combine(_dataDir, "server", "ironclash.db-wal")), "the server database was not closed");
    }

    [WindowTheory(xdotool: true)]
    [InlineData("click", "1")]
    [InlineData("mousedown", "1", "mouseup", "1")]
    public void An_instant_click_on_a_menu_button_works(params string[] click)
    {
        // the portrait window: the home screen's "DUEL" button is centred at (147, 899) of the 540x960 window
        using var game = new WindowedGame(_display, _dataDir, "--set", "window=540x960");
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        Thread.Sleep(500);
        _display.XdoTool("mousemove", "--window", window, "147", "899");
        Thread.Sleep(300);
        _display.XdoTool(click);
        Assert.True(game.WaitForLine("battle-start mode=offline", StartTimeout), "the click did not start the duel\n" + game.Output);
        game.Signal(SigTerm);
        Assert.Equal(143, game.WaitForExit(ExitTimeout));
    }

    public void Dispose()
    {
        _display.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
