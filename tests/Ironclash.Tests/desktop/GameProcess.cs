using System.Diagnostics;

namespace Ironclash.Tests.Desktop;

/// <summary>The built game run as its own process, headless, for a few frames.</summary>
public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Output);

    public static Outcome RunHeadless(string dataDir, params string[] extra)
    {
        // 20 frames unless the caller says how long
        string[] length = extra.Contains("--frames") || extra.Contains("--seconds") ? [] : ["--frames", "20"];
        return Run(new[] { "--headless" }.Concat(length).Concat(["--seed", "7", "--data-dir", dataDir]).Concat(extra));
    }

    /// <summary>The game with exactly these options (no frame limit of its own).</summary>
    public static Outcome Run(IEnumerable<string> options, IReadOnlyDictionary<string, string>? environment = null)
    {
        // the game is built next to the tests as a referenced project
        string dll = Path.Combine(AppContext.BaseDirectory, "Ironclash.Desktop.dll");
        Assert.True(File.Exists(dll), $"game not built at {dll}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "exec", dll }.Concat(options)) { psi.ArgumentList.Add(a); }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) { psi.Environment[name] = value; }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within 60 s\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result + "\n" + stderr.Result);
    }

    /// <summary>A file of the repository, found by walking up from the test binaries to the solution.</summary>
    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ironclash.sln"))) { return Path.Combine(dir.FullName, relative); }
        }
        throw new FileNotFoundException("no Ironclash.sln above " + AppContext.BaseDirectory);
    }
}
