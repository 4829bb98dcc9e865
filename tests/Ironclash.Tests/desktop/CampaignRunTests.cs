/*
 * Runs the desktop program as a separate process with a fixed seed and a scripted set of button
 * presses, then searches its standard output for the win, the reward and the start of level 2.
 * Seed, script times and the run's length belong together: a change to battle behaviour can move
 * the win past the NextButton press. The script and the game's data live in a temporary folder of
 * their own.
 */
using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The built game, headless with its embedded server, played from the loader through a won battle to the next level.</summary>
public class CampaignRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is ignored as well.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_won_forest_level_is_recorded_and_next_starts_the_level_after_it()
    {
        Directory.CreateDirectory(_dir);
        // seed 1: the idle player wins forest level 1 at 52 s of the battle
        string script = Path.Combine(_dir, "win.txt");
        File.WriteAllText(script, "2.5 press MapButton\n+0.5 press GreenButton\n63 press NextButton\n+3 quit\n");
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", dll, "--headless", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--input", script, "--seconds", "110" }) { psi.ArgumentList.Add(a); }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; a full one would block the game, and the
        // wait below would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 120 s");
        }
        string output = await stdout;
        string errors = await stderr;
        string[] lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, output + errors);
        // The space that ends the prefix keeps coins=20 from passing as coins=2.
        int won = Array.FindIndex(lines, l => l.StartsWith("reward upgradelevel mode=forestLevel level=1 status=200 coins=2 ", StringComparison.Ordinal));
        int next = Array.FindIndex(lines, l => l.StartsWith("battle-start mode=forestLevel level=2 ", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so next > won also fails when level 2 never
        // started.
        Assert.True(won >= 0 && next > won, output);
        Assert.Contains(lines, l => l.StartsWith("battle-end mode=forestLevel winner=1 ", StringComparison.Ordinal));
    }
}
