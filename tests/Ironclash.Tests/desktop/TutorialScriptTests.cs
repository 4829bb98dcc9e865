/*
 * Runs the game headless with the demo input script and checks its printed lines for the
 * tutorial's progress. The steps and the scenes after them must appear in order, and the saved
 * store must hold the tutorial mark. Script finds the input file by walking up from the test
 * binaries.
 */
namespace Ironclash.Tests.Desktop;

/// <summary>The shipped tutorial script, replayed by the real game: from the home screen through every step to the loader.</summary>
public class TutorialScriptTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironclash-tutorial-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Script()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "docs", "demo", "tutorial.txt");
            if (File.Exists(path)) { return path; }
        }
        throw new FileNotFoundException("docs/demo/tutorial.txt not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_demo_script_finishes_the_tutorial_and_lands_on_the_loader_with_the_mark_stored()
    {
        var run = GameProcess.RunHeadless(_dir, "--frames", "2700", "--input", Script());
        Assert.Equal(0, run.ExitCode);
        // Lines are trimmed because the searches below compare whole lines, not parts of them.
        string[] lines = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        int tutorial = Array.IndexOf(lines, "scene-loaded name=green_tutorial index=7");
        Assert.True(tutorial > 0, run.Output);
        string[] after = lines[tutorial..];
        int at = 0;
        foreach (string expected in new[] { "tutorial-step 1", "tutorial-step 2", "tutorial-step 3", "tutorial-step 4", "tutorial-step 5", "scene-loaded name=loader index=0", "scene-loaded name=home index=1" })
        {
            // Each search starts after the previous match, so a step printed too early does not
            // count. After a match on the last line, the start equals the array's length, which
            // IndexOf accepts and answers with -1.
            int found = Array.IndexOf(after, expected, at);
            Assert.True(found >= 0, $"no \"{expected}\" after line {at} in\n{run.Output}");
            at = found + 1;
        }
        Assert.Contains("\"tutorial\": 1", File.ReadAllText(Path.Combine(_dir, "store.json")));
    }
}
