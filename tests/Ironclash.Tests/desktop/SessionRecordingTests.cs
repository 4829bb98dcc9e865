using System.Text.RegularExpressions;

namespace Ironclash.Tests.Desktop;

/// <summary>A session recorded with --record, in a window with real X input or headless, replayed with --input.</summary>
public sealed partial class SessionRecordingTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"ironclash-record-{Guid.NewGuid():N}");
    private readonly VirtualDisplay? _display;

    public SessionRecordingTests()
    {
        Directory.CreateDirectory(_dir);
        if (WindowTools.Missing(xdotool: true) is null) { _display = VirtualDisplay.Open(); }
    }

    public void Dispose()
    {
        _display?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // what two runs of one session must agree on: scenes, battle milestones, rewards, the per-second
    // world checksums, and nothing said about replies that differ
    [GeneratedRegex(@"^(scene-loaded|battle-start|battle-end|round-start|reward|state|replay-differs)\b")]
    private static partial Regex Milestone();

    private static List<string> Milestones(string output) =>
        [.. output.Split('\n', StringSplitOptions.TrimEntries).Where(l => Milestone().IsMatch(l))];

    [WindowFact(xdotool: true)]
    public void A_session_played_in_a_window_replays_headless_with_the_same_milestones_and_world()
    {
        string recording = Path.Combine(_dir, "session.txt");
        string played;
        using (var game = new WindowedGame(_display!, Path.Combine(_dir, "played"), "--set", "window=540x960", "--record", recording, "--state-lines", "--exit-after-battle"))
        {
            string window = game.Window(StartTimeout);
            Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
            Thread.Sleep(500);
            // the portrait home screen's MAP button, then the map screen's forest card
            _display!.XdoTool("mousemove", "--window", window, "270", "719", "click", "1");
            Assert.True(game.WaitForLine("scene-loaded name=map", StartTimeout), game.Output);
            Thread.Sleep(500);
            _display.XdoTool("mousemove", "--window", window, "270", "240", "click", "1");
            Assert.True(game.WaitForLine("round-start", StartTimeout), game.Output);
            Thread.Sleep(300);
            // drive with the keys, fire the precise and rapid shots, then drag the on-screen stick
            _display.XdoTool("keydown", "w"); Thread.Sleep(1000); _display.XdoTool("keyup", "w");
            _display.XdoTool("keydown", "d"); Thread.Sleep(400); _display.XdoTool("keyup", "d");
            _display.XdoTool("key", "q"); Thread.Sleep(800); _display.XdoTool("key", "e");
            _display.XdoTool("mousemove", "--window", window, "270", "700", "mousedown", "1");
            Thread.Sleep(200);
            _display.XdoTool("mousemove", "--window", window, "300", "600");
            Thread.Sleep(600);
            _display.XdoTool("mouseup", "1");
            // a fresh tank wins forest level 1 standing still; the run ends with its battle
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(240)) == 0, game.Output);
            played = game.Output;
        }

        string script = File.ReadAllText(recording);
        Assert.Contains("\n!clock ", script);
        // a tap shorter than a frame is a blip, a longer one a press and a release
        foreach (string line in new[] { @" mouse (blip|press) ", @" key down W\n", @" key up W\n", @" key (blip|down) Q\n", @" key (blip|down) E\n", @" mouse press ", @" mouse release ", @" dt ", @" reply ", @" quit 0\n" })
        {
            Assert.Matches(line, script);
        }

        var replay = GameProcess.Run(["--headless", "--data-dir", Path.Combine(_dir, "replayed"), "--input", recording, "--state-lines"]);
        Assert.True(replay.ExitCode == 0, replay.Output);
        var before = Milestones(played);
        Assert.Contains(before, l => l.StartsWith("battle-end mode=forestLevel winner=1 ", StringComparison.Ordinal));
        Assert.Contains(before, l => l.StartsWith("state t=20 ", StringComparison.Ordinal));
        Assert.Equal(before, Milestones(replay.Output));
    }

    // a short headless session: the map, forest level 1, a few keys and a stick drag, then quit
    private string RecordHeadless() => RecordHeadless(out _);

    private string RecordHeadless(out string output)
    {
        string input = Path.Combine(_dir, "play.txt");
        File.WriteAllText(input, "2.5 press MapButton\n+0.5 press GreenButton\n+1 key down W\n+1 key up W\n+0.5 key tap Q\n+0.5 mouse press 270 700\n+0.3 mouse move 270 600\n+0.3 mouse release\n+3 quit\n");
        string recording = Path.Combine(_dir, "session.txt");
        // seed 3: the windowed game of these tests is started with it, and a seed on the command line wins over the recording's
        var run = GameProcess.Run(["--headless", "--seed", "3", "--data-dir", Path.Combine(_dir, "played"), "--input", input, "--record", recording, "--state-lines"]);
        Assert.True(run.ExitCode == 0, run.Output);
        output = run.Output;
        return recording;
    }

    [WindowFact(xdotool: true)]
    public void A_recording_watched_in_a_window_pauses_steps_and_speeds_up_and_ignores_the_real_mouse()
    {
        string recording = RecordHeadless(out string played);
        using var game = new WindowedGame(_display!, Path.Combine(_dir, "watched"), "--replay", recording, "--state-lines");
        string window = game.Window(StartTimeout);
        Assert.True(game.WaitForLine("scene-loaded name=home", StartTimeout), game.Output);
        _display!.XdoTool("key", "space");
        Assert.True(game.WaitForLine("replay-paused frame=", StartTimeout), game.Output);
        int paused = int.Parse(ViewerFrame().Match(game.Output).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Thread.Sleep(500);
        _display.XdoTool("key", "period");
        _display.XdoTool("key", "period");
        Assert.True(game.WaitForLine($"replay-step frame={paused + 2}", StartTimeout), game.Output);
        _display.XdoTool("key", "4");
        // half a second paused and two single steps: two frames further, no more
        Assert.True(game.WaitForLine($"replay-speed 4 frame={paused + 2}", StartTimeout), game.Output);
        _display.XdoTool("key", "space");
        Assert.True(game.WaitForLine("replay-playing", StartTimeout), game.Output);
        // a click on the ultimate's button reaches nothing: the recording plays alone
        _display.XdoTool("mousemove", "--window", window, "470", "900", "click", "1");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)) == 0, game.Output);
        var expected = Milestones(played);
        Assert.Contains(expected, l => l.StartsWith("battle-start ", StringComparison.Ordinal));
        Assert.Equal(expected, Milestones(game.Output));
    }

    [GeneratedRegex(@"replay-paused frame=(\d+)")]
    private static partial Regex ViewerFrame();

    [Fact]
    public void A_replay_says_where_the_servers_answers_differ_from_the_recording()
    {
        string recording = RecordHeadless();
        string text = File.ReadAllText(recording);
        var reply = ReplyLine().Match(text);
        Assert.True(reply.Success, text);
        // as if the recorded server had refused that call
        File.WriteAllText(recording, text.Replace(reply.Value, $"{reply.Groups[1].Value} reply {reply.Groups[2].Value} 503\n"));

        var replay = GameProcess.Run(["--headless", "--data-dir", Path.Combine(_dir, "replayed"), "--input", recording]);
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Matches($@"replay-differs frame=\d+ reply {reply.Groups[2].Value} \((GET|POST) /[^)]*\) answered \d+, the recording had 503", replay.Output);
    }

    [GeneratedRegex(@"(@\d+) reply (\d+) (200)\n")]
    private static partial Regex ReplyLine();

    [Fact]
    public void A_replay_that_reaches_a_typed_password_stops_with_exit_3()
    {
        string recording = Path.Combine(_dir, "password.txt");
        File.WriteAllText(recording, "!arg --seed 2\n!clock 2026-01-05T10:00:00Z\n@30 password\n@400 quit 0\n");
        var replay = GameProcess.Run(["--headless", "--data-dir", Path.Combine(_dir, "replayed"), "--input", recording]);
        Assert.Equal(3, replay.ExitCode);
        Assert.Contains("password.txt:3: the recording reached a password field", replay.Output);
    }

    [Fact]
    public void A_crash_writes_the_session_since_the_last_scene_load_and_its_replay_fails_at_the_same_frame()
    {
        var drill = new Dictionary<string, string> { ["IRONCLASH_CRASH_DRILL"] = "battle-end" };
        string input = Path.Combine(_dir, "play.txt");
        // home, the map, a forest battle played with keys and the stick; the drill throws when it ends
        File.WriteAllText(input, "2.5 press MapButton\n+0.5 press GreenButton\n+1 key down W\n+1 key up W\n+0.5 key tap Q\n+0.5 mouse press 270 700\n+0.3 mouse move 270 600\n+0.3 mouse release\n");
        string played = Path.Combine(_dir, "played");
        var crash = GameProcess.Run(["--headless", "--seed", "1", "--data-dir", played, "--input", input, "--state-lines", "--seconds", "150"], drill);
        Assert.True(crash.ExitCode == 1, crash.Output);
        string log = File.ReadAllText(Path.Combine(played, "crash.log"));
        string recording = Path.Combine(played, "crash-replay.txt");
        Assert.Contains($"recorded in {recording}. Replay it with:", log);
        string failure = CrashLine().Match(log).Value;
        Assert.StartsWith("crash drill: the battle ended at frame ", failure);
        // the recording begins at the battle's load, not at the start of the run
        string script = File.ReadAllText(recording);
        Assert.Contains("\n!sceneseed 3 ", script);
        Assert.Contains("\n!arg --mode forestLevel\n", script);
        Assert.DoesNotContain("press MapButton", script);

        string replayed = Path.Combine(_dir, "replayed");
        var replay = GameProcess.Run(["--headless", "--data-dir", replayed, "--input", recording, "--state-lines", "--seconds", "150"], drill);
        Assert.True(replay.ExitCode == 1, replay.Output);
        Assert.Equal(failure, CrashLine().Match(File.ReadAllText(Path.Combine(replayed, "crash.log"))).Value);
        // the replay's fresh server meets a device it has not seen (its differing replies are said); the battle is the same
        var battle = (string output) => Milestones(output).Where(l => l.StartsWith("battle-", StringComparison.Ordinal) || l.StartsWith("round-", StringComparison.Ordinal) || l.StartsWith("state ", StringComparison.Ordinal)).ToList();
        Assert.Contains(battle(crash.Output), l => l.StartsWith("battle-end ", StringComparison.Ordinal));
        Assert.Equal(battle(crash.Output).SkipWhile(l => !l.StartsWith("battle-start", StringComparison.Ordinal)), battle(replay.Output));
    }

    [GeneratedRegex(@"crash drill: [^\n]*")]
    private static partial Regex CrashLine();
}
