using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The built game, headless with its embedded server, played with a gamepad only: no key, mouse or touch.</summary>
public class PadOnlyRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-pad-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_pad_alone_goes_from_the_loader_through_a_won_forest_battle_back_to_the_home_screen()
    {
        Directory.CreateDirectory(_dir);
        // home: the d-pad shows the focus on the map button, A presses it; the map screen's focus is on the
        // forest, A; seed 1: the idle player wins forest level 1; the won card's focus is on NEXT (the first
        // press shows it: the ring went with the battle), left of it is MENU
        string[] script =
        [
            "2.5  pad 0 button dpaddown tap",
            "+0.3 pad 0 button a tap",
            // a fresh profile is offered the tutorial first; the focus is on the offer's BATTLE
            "+0.5 pad 0 button a tap",
            "+0.8 pad 0 button a tap",
            "63   pad 0 button dpadleft tap",
            "+0.3 pad 0 button dpadleft tap",
            "+0.3 pad 0 button a tap",
            "+3   quit",
        ];
        Assert.All(script, l => Assert.Matches(@"^\S+\s+(pad 0 button \w+ tap|quit)$", l));
        string file = Path.Combine(_dir, "pad.txt");
        File.WriteAllLines(file, script);
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", dll, "--headless", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--input", file, "--seconds", "110" }) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 120 s");
        }
        string output = await stdout + await stderr;
        string[] lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, output);
        int At(string start, int after = -1) => Array.FindIndex(lines, after + 1, l => l.StartsWith(start, StringComparison.Ordinal));
        int home = At("scene-loaded name=home");
        int map = At("scene-loaded name=map_select", home);
        int won = At("battle-end mode=forestLevel winner=1 ", map);
        int saved = At("reward upgradelevel mode=forestLevel level=1 status=200 ", won);
        int back = At("scene-loaded name=home", saved);
        Assert.True(home >= 0 && map > home && won > map && saved > won && back > saved, output);
    }
}
