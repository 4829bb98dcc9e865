using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The built game, headless with its embedded server, played by an input script through whole battles.</summary>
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
        // seed 1: the idle player wins forest level 1 at 52 s of the battle
        string[] lines = await Run("2.5 press MapButton\n+0.3 press MapButton\n+0.5 press GreenButton\n63 press NextButton\n+3 quit\n", "--seconds", "110");
        int won = Array.FindIndex(lines, l => l.StartsWith("reward upgradelevel mode=forestLevel level=1 status=200 coins=2 ", StringComparison.Ordinal));
        int next = Array.FindIndex(lines, l => l.StartsWith("battle-start mode=forestLevel level=2 ", StringComparison.Ordinal));
        Assert.True(won >= 0 && next > won, string.Join('\n', lines));
        Assert.Contains(lines, l => l.StartsWith("battle-end mode=forestLevel winner=1 ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_battle_opened_with_scene_on_a_fresh_data_dir_registers_the_device_so_its_win_is_recorded()
    {
        // seed 1: the idle player wins forest level 1 at 42 s; nothing but the battle ran, no home screen
        string[] lines = await Run("# no input\n", "--scene", "green_vert_1", "--mode", "forestLevel", "--seconds", "60");
        Assert.Contains(lines, l => l.StartsWith("reward upgradelevel mode=forestLevel level=1 status=200 coins=2 ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Retry_on_the_defeat_card_starts_the_same_arena_and_level_again()
    {
        // seed 1: at forest level 12 the idle player is destroyed at 8 s; the card is up well before 16 s
        string[] lines = await Run("16 press RetryButton\n+12 quit\n",
            "--scene", "green_vert_1", "--mode", "forestLevel", "--set", "forestLevel=12", "--seconds", "60");
        string all = string.Join('\n', lines);
        int lost = Array.FindIndex(lines, l => l.StartsWith("battle-end mode=forestLevel winner=2 ", StringComparison.Ordinal));
        Assert.True(lost >= 0, all);
        // after the defeat: the same arena loaded again and the same level fought again
        Assert.Equal("scene-loaded name=green_vert_1 index=8", lines.Skip(lost + 1).FirstOrDefault(l => l.StartsWith("scene-loaded ", StringComparison.Ordinal)));
        Assert.StartsWith("battle-start mode=forestLevel level=12 ", lines.Skip(lost + 1).FirstOrDefault(l => l.StartsWith("battle-start ", StringComparison.Ordinal)) ?? "", StringComparison.Ordinal);
    }

    /// <summary>Runs the game with the script and arguments; its exit code must be 0 (a press of a missing button is not).</summary>
    private async Task<string[]> Run(string script, params string[] args)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "script.txt");
        File.WriteAllText(file, script);
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", dll, "--headless", "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--input", file }.Concat(args)) { psi.ArgumentList.Add(a); }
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
        string output = await stdout;
        string errors = await stderr;
        Assert.True(p.ExitCode == 0, output + errors);
        return output.Split('\n', StringSplitOptions.TrimEntries);
    }
}
