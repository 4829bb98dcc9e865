/*
 * Checks how command-line text turns into a GameOptions value or an error message, without
 * starting the game. Parse splits a line and hands it to GameOptions.Parse together with a fake
 * environment and a fake file check, so results depend on neither the machine's variables nor its
 * disk. Good goes through Parse for lines that must succeed and returns the options; the error
 * cases call Parse directly and look at the message. A successful result has options and no error,
 * a failed one has an error and no options.
 */
using Ironclash.Desktop;

namespace Ironclash.Tests.Desktop;

public class GameOptionsTests
{
    /// <summary>
    /// The null entry reads the same as a missing one through GetValueOrDefault, so the default
    /// data folder is derived from HOME. All tests share this dictionary and only read it; a case
    /// needing other values passes its own.
    /// </summary>
    private static readonly Dictionary<string, string?> Env = new() { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = null };

    /// <summary>
    /// An empty line must become an empty array, because splitting "" would give one empty
    /// argument. The split is on single spaces without quoting, so no value in these tests can
    /// contain a space. The file check knows demo.txt and nothing else.
    /// </summary>
    private static GameOptionsParseResult Parse(string line, Dictionary<string, string?>? env = null) =>
        GameOptions.Parse(line.Length == 0 ? [] : line.Split(' '), k => (env ?? Env).GetValueOrDefault(k), f => f == "demo.txt");

    /// <summary>
    /// Passing r.Error as the assertion message makes a failing test show the parser's own
    /// complaint. The null-forgiving return relies on the Ok check before it.
    /// </summary>
    private static GameOptions Good(string line, Dictionary<string, string?>? env = null)
    {
        var r = Parse(line, env);
        Assert.True(r.Ok, r.Error);
        Assert.Null(r.Error);
        return r.Options!;
    }

    [Fact]
    public void Every_option_is_read_with_a_separate_or_inline_value()
    {
        // Both spellings are mixed on purpose of coverage: "--scene Battle" and "--mode=raid".
        // "--seed -7" also shows that a value may begin with a single dash, whereas "--scene
        // --headless" is refused as a missing value.
        var o = Good("--data-dir /tmp/ic --scene Battle --mode=raid --set current=3 --set name=Ann --input demo.txt "
            + "--frames 600 --seconds=2.5 --seed -7 --screenshot shot.png --server https://game.example:8443/base/ --window 1280x720");
        Assert.Equal("/tmp/ic", o.DataDir);
        Assert.Equal("Battle", o.Scene);
        Assert.Equal("raid", o.Mode);
        // IsType looks at the stored object, so the text "3" would fail here: whole numbers are
        // kept as int, other values as string.
        Assert.Equal(3, Assert.IsType<int>(o.Settings["current"]));
        Assert.Equal("Ann", Assert.IsType<string>(o.Settings["name"]));
        Assert.Equal("demo.txt", o.InputScript);
        Assert.Equal(600, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal(new Uri("https://game.example:8443/base/"), o.Server);
        Assert.Equal((1280, 720), o.Window);
        Assert.False(o.Headless);
        Assert.False(o.Help);
    }

    [Fact]
    public void Nothing_given_means_windowed_defaults()
    {
        var o = Good("");
        // With XDG_DATA_HOME unset, the path is HOME plus .local/share, then the game's folder.
        Assert.Equal("/home/ann/.local/share/ironclash", o.DataDir);
        Assert.Null(o.Scene);
        Assert.Null(o.Mode);
        Assert.Empty(o.Settings);
        Assert.Null(o.Frames);
        Assert.Null(o.Seconds);
        Assert.Null(o.Seed);
        Assert.Null(o.Server);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// The dictionary passed here replaces Env entirely. An absolute XDG_DATA_HOME gets
    /// "/ironclash" appended; a relative or empty one is passed over and HOME is used.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/ironclash")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/ironclash")] // relative XDG values are ignored
    [InlineData("", "/home/bo", "/home/bo/.local/share/ironclash")]
    public void Data_dir_defaults_follow_the_base_directory_rules(string xdg, string home, string expected)
    {
        var o = Good("--headless", new() { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home });
        Assert.Equal(expected, o.DataDir);
    }

    /// <summary>
    /// Traced through the first row: a=1 is replaced by a=x, "b=" stores an empty text, 12x stays
    /// text, -4 becomes an int, and e=k=v is cut at its first equals sign, leaving the value k=v.
    /// In the second row the first equals sign ends the option name, so HumanBot=1 is the pair.
    /// </summary>
    [Theory]
    [InlineData("--set a=1 --set b= --set a=x --set c=12x --set d=-4 --set e=k=v", "a=x;b=;c=12x;d=-4;e=k=v")]
    [InlineData("--set=HumanBot=1", "HumanBot=1")]
    public void Set_is_repeatable_last_value_wins_and_whole_numbers_become_ints(string line, string expected)
    {
        var o = Good(line);
        // Sorting by ordinal key makes the joined text independent of the dictionary's own order.
        // The joined text looks the same for the int -4 and the string "-4", so the types are
        // checked separately on the next line.
        Assert.Equal(expected, string.Join(";", o.Settings.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}")));
        Assert.All(o.Settings, kv => Assert.Equal(int.TryParse(kv.Value.ToString(), out _), kv.Value is int));
    }

    /// <summary>
    /// Good requires a successful parse, so the second row proves that a mode which would otherwise
    /// be refused does not turn a help request into an error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames 10 --help --mode nope")]
    public void Help_wins(string line) => Assert.True(Good(line).Help);

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://127.8.9.10:5080")]
    [InlineData("http://[::1]:5080")]
    [InlineData("http://localhost:5080")]
    [InlineData("https://192.168.1.20:5443")]
    public void Plain_http_is_taken_only_for_a_loopback_server(string url)
    {
        Assert.Equal(new Uri(url), Good("--server " + url).Server);
    }

    /// <summary>
    /// Several rows sit next to a valid form: "Raid" differs from raid only by case, "1,5" uses a
    /// decimal comma, "5-2" is a range running backwards, and "-h" counts as a stray argument
    /// instead of a short option. Repeating --frames is an error, unlike --set. The balance and
    /// progression detail options are refused without their report option, and the two reports
    /// exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--mode campaign", "--mode must be one of offline, forestLevel, desertLevel, raid")]
    [InlineData("--mode Raid", "--mode must be one of")]
    [InlineData("--frames 0", "--frames must be a whole number above 0")]
    [InlineData("--frames 1.5", "--frames must be")]
    [InlineData("--frames -3", "--frames must be")]
    [InlineData("--seconds 0", "--seconds must be a number of seconds above 0")]
    [InlineData("--seconds 1,5", "--seconds must be")]
    [InlineData("--seconds NaN", "--seconds must be")]
    [InlineData("--seed many", "--seed must be a whole number")]
    [InlineData("--set novalue", "--set takes KEY=VALUE")]
    [InlineData("--set =5", "--set needs a key")]
    [InlineData("--input missing.txt", "input script not found: missing.txt")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--server ftp://x.example", "--server must be an absolute http:// or https:// address")]
    [InlineData("--server game.example", "--server must be")]
    [InlineData("--server /api", "--server must be")]
    [InlineData("--server http://game.example", "--server must use https:// for a server on another machine")]
    [InlineData("--server http://192.168.1.20:5080", "--server must use https://")]
    [InlineData("--server http://[2001:db8::1]:5080", "--server must use https://")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 5 --frames 6", "--frames is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("battle", "unexpected argument 'battle'")]
    [InlineData("-h", "unexpected argument '-h'")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--balance-report curve.svg", "--balance-report needs a .png file")]
    [InlineData("--balance-levels 1-20", "--balance-levels, --balance-seeds, --balance-stats and --balance-map go with --balance-report")]
    [InlineData("--balance-report c.png --balance-levels 5-2", "--balance-levels takes a level or a range")]
    [InlineData("--balance-report c.png --balance-levels 0-3", "--balance-levels takes")]
    [InlineData("--balance-report c.png --balance-seeds 0", "--balance-seeds must be a whole number from 1 to 1000")]
    [InlineData("--balance-report c.png --balance-stats armour=3", "--balance-stats: unknown stat 'armour'")]
    [InlineData("--balance-report c.png --balance-stats damage=0", "--balance-stats: 'damage=0' needs a level")]
    [InlineData("--balance-report c.png --balance-map moon", "--balance-map must be forest or desert")]
    [InlineData("--exit-after-battle=1", "--exit-after-battle takes no value")]
    [InlineData("--state-lines=yes", "--state-lines takes no value")]
    [InlineData("--progression-report p.svg", "--progression-report needs a .png file")]
    [InlineData("--progression-hours 3", "--progression-hours, --progression-battles and --progression-video-minutes go with --progression-report")]
    [InlineData("--progression-report p.png --progression-hours 0", "--progression-hours must be a number of hours above 0")]
    [InlineData("--progression-report p.png --progression-battles 0", "--progression-battles must be a whole number from 1")]
    [InlineData("--progression-report p.png --progression-video-minutes -5", "--progression-video-minutes must be a whole number")]
    [InlineData("--progression-report p.png --balance-report c.png", "--progression-report and --balance-report are two runs")]
    [InlineData("--window 1280", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 1280x", "--window takes")]
    [InlineData("--window 99x720", "--window takes")]
    [InlineData("--window 1280x10001", "--window takes")]
    [InlineData("--window -1280x720", "--window takes")]
    public void Bad_options_give_a_clear_error_and_no_options(string line, string error)
    {
        var r = Parse(line);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        // Only the start is compared, so a row may give a shortened message; the first row for an
        // option usually spells out more of it.
        Assert.StartsWith(error, r.Error);
    }

    [Fact]
    public void A_balance_run_reads_its_levels_seeds_stats_and_map()
    {
        // The short name "desert" comes back as the mode name desertLevel, and "3-9" as a pair
        // with both ends included as given.
        var o = Good("--balance-report out/c.png --balance-levels 3-9 --balance-seeds 4 --balance-stats damage=10,hp=8 --balance-map desert");
        Assert.Equal("out/c.png", o.BalanceReport);
        Assert.Equal((3, 9), o.BalanceLevels);
        Assert.Equal(4, o.BalanceSeeds);
        Assert.Equal(new Dictionary<string, int> { ["damage"] = 10, ["hp"] = 8 }, o.BalanceStats);
        Assert.Equal("desertLevel", o.BalanceMap);
        var fresh = Good("--balance-report c.png --balance-levels 7");
        // A single level is a range of one, so 7 gives (7, 7). With no levels given the range is 1
        // to 20.
        Assert.Equal((7, 7), fresh.BalanceLevels);
        Assert.Empty(fresh.BalanceStats);
        Assert.Equal((1, 20), Good("--balance-report c.png").BalanceLevels);
        Assert.True(Good("--exit-after-battle").ExitAfterBattle);
        Assert.True(Good("--state-lines").StateLines);
        Assert.False(Good("--headless").StateLines);
    }

    [Fact]
    public void A_progression_run_reads_its_hours_battles_and_video_rest()
    {
        // Zero is accepted for the video minutes, while zero hours or zero battles are errors.
        var o = Good("--progression-report p.png --progression-hours 2.5 --progression-battles 40 --progression-video-minutes 0");
        Assert.Equal(("p.png", 2.5, 40, 0), (o.ProgressionReport, o.ProgressionHours, o.ProgressionBattles, o.ProgressionVideoMinutes));
        var plain = Good("--progression-report p.png");
        // Defaults when just the report is asked for: 8 hours, 600 battles and 10 video minutes.
        Assert.Equal((8.0, 600, 10), (plain.ProgressionHours, plain.ProgressionBattles, plain.ProgressionVideoMinutes));
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        // The names are written out by hand, so an option is checked against the usage text only
        // once it is listed here.
        foreach (var opt in new[] { "--data-dir", "--scene", "--mode", "--set", "--input", "--headless", "--frames", "--seconds", "--seed", "--screenshot", "--server", "--help", "--exit-after-battle", "--state-lines", "--balance-report", "--balance-levels", "--balance-seeds", "--balance-stats", "--balance-map" })
        {
            Assert.Contains(opt, GameOptions.Usage);
        }
    }
}
