using System.Text.RegularExpressions;

namespace Ironclash.Tests.Desktop;

/// <summary>
/// The shipped menu tour script run by the real game, headless, with its embedded server: every press
/// goes through the buttons' hit testing, so a button that is missing, hidden or locked stops the run.
/// </summary>
public class MenuTourTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironclash-tour-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { BrokenFiles.Delete(_dir); } catch (IOException) { }
    }

    [Fact]
    public void The_tour_reaches_the_forest_battle_the_next_one_and_a_tank_choice_that_the_home_screen_saves()
    {
        string script = GameProcess.RepoFile(Path.Combine("docs", "demo", "menus-tour.txt"));
        var run = GameProcess.Run(["--headless", "--seed", "1", "--data-dir", _dir, "--input", script]);
        Assert.True(run.ExitCode == 0, run.Output);

        // the milestone lines in the order they came, without the log around them
        var lines = run.Output.Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("scene-loaded ", StringComparison.Ordinal) || l.StartsWith("battle-", StringComparison.Ordinal))
            .ToList();
        string Expect(ref int at, string pattern)
        {
            int found = lines.FindIndex(at, l => Regex.IsMatch(l, pattern));
            Assert.True(found >= 0, $"no line like {pattern} after line {at} in:\n{string.Join('\n', lines)}");
            at = found + 1;
            return lines[found];
        }
        int i = 0;
        Expect(ref i, "^scene-loaded name=loader index=0$");
        Expect(ref i, "^scene-loaded name=home index=1$");
        Expect(ref i, "^scene-loaded name=map_select index=2$");
        Expect(ref i, "^scene-loaded name=green_vert_[123] index=(8|9|10)$");
        Expect(ref i, "^battle-start mode=forestLevel level=1 ");
        Expect(ref i, "^battle-end mode=forestLevel winner=1 ");
        // the result panel's next button: another forest arena, straight from the battle
        Assert.Matches("^scene-loaded name=green_vert_[123] ", lines[i]);
        Expect(ref i, "^battle-start mode=forestLevel ");
        Expect(ref i, "^battle-end mode=forestLevel ");
        Assert.Equal("scene-loaded name=home index=1", lines[i]);
        Expect(ref i, "^scene-loaded name=tank_select index=3$");
        Expect(ref i, "^scene-loaded name=home index=1$");
        Assert.Equal(lines.Count, i);

        // the Redneck was chosen, and the home screen's record fetch stored the profile with it
        var store = new KeyValueStore(Path.Combine(_dir, "store.json"));
        Assert.Equal(4, store.GetInt("current"));
        Assert.NotEqual("0", store.GetString("deviceid", "0"));
    }
}
