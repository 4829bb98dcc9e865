/*
 * Turns the command line into a GameOptions object or a one-line error, before an engine or data
 * dir is touched. Parse walks the arguments once: a flag sets its property at once, while an
 * option with a value goes through one switch whose arms check the text and then store it. The
 * rules between options are tested after the walk, so the order on the command line does not
 * matter to them. The data dir is settled last. The setters are private, so a caller sees either a
 * finished object or only the error text.
 */
using System.Globalization;
using Ironclash.Profile;

namespace Ironclash.Desktop;

/// <summary>The command line of the game. <see cref="Parse"/> checks every value; scene names are checked later against the registry.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// The names --mode accepts, compared exactly, case included; the error for a wrong one prints
    /// this list, while the usage text spells its names out by hand.
    /// </summary>
    public static readonly IReadOnlyList<string> Modes = ModeNames.All;

    /// <summary>
    /// The defaults and ranges quoted here are typed by hand and not read from the properties: a
    /// change to BalanceLevels, BalanceSeeds or the Progression defaults has to be made here as
    /// well.
    /// </summary>
    public const string Usage = """
        Usage: ironclash [options]

          --data-dir DIR      where the store, logs and screenshots live
                              (default: $XDG_DATA_HOME/ironclash or ~/.local/share/ironclash)
          --scene NAME        start in this scene instead of the loader
          --mode MODE         game mode for the battle: offline, forestLevel, desertLevel or raid
          --set KEY=VALUE     write a store value before start (repeatable; whole numbers are stored as integers).
                              Settings (language, volumes, keys) stay. What the server keeps in the player's
                              record (coins, levels, stats, quests) holds for a battle opened with --scene, but
                              the home screen's first fetch replaces it with the server's record
          --input FILE        replay an input script (see docs/input-script.md); a recording replays
                              with the options, seed, clock and store it was made with
          --record FILE       record this session as an input script (passwords are never written)
          --replay FILE       watch a recording in a window: Space pauses, . plays one frame, 1 2 4 set the speed
          --headless          run without a window
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --seed N            seed of the game's random numbers
          --screenshot FILE   save the last frame as an image (windowed runs only)
          --window WxH        the window's size for this run (like 1280x720), kept whatever the screens
                              ask for; headless runs lay their screens out for it
          --server URL        game server base address (https, or http on a loopback address)
          --exit-after-battle
                              stop the run (exit 0) once the first battle has ended
          --state-lines       print "state t=S sum=X" once a second of battle: a checksum of every
                              tank's position, rotation and health, to compare two runs
          --help              show this text

        Balance report (plays campaign battles headless with the bot AI driving your tank):
          --balance-report FILE.png   write the plot there and FILE.csv beside it
          --balance-levels A-B        campaign levels to play (default 1-20)
          --balance-seeds N           battles per level, seeds 1..N (default 8)
          --balance-stats LIST        the profile's stat levels, e.g. damage=10,hp=8 (default: fresh,
                                      every stat at 1; names hp, damage, accuracy, critChance, speed)
          --balance-map MAP           forest or desert (default forest)

        Progression report (one player's forest campaign, spending every coin and claiming the free coins,
        against the embedded server with its clock moved instead of waited):
          --progression-report FILE.png   write the plot there and FILE.csv beside it
          --progression-hours H           hours of play to cover (default 8)
          --progression-battles N         stop after N battles at the latest (default 600)
          --progression-video-minutes M   watch a rewarded video every M minutes of play (default 10, 0: never)

        Options take their value as the next argument or after '=' (--frames=600).
        """;

    /// <summary>
    /// Filled in by the last step of Parse as a full path. With --help it is the default folder as
    /// found, or empty when no home folder is known.
    /// </summary>
    public string DataDir { get; private set; } = "";
    /// <summary>
    /// Null starts the run in the loader. A name that is not registered passes Parse and ends the
    /// run later in GameApp with exit code 2.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Null leaves the profile's own mode as it is.
    /// </summary>
    public string? Mode { get; private set; }
    /// <summary>Store values from --set, in order; a value is an int when it was written as a whole number.</summary>
    public IReadOnlyDictionary<string, object> Settings => _settings;
    /// <summary>
    /// Set by --input and by --replay alike; Replay tells the two apart.
    /// </summary>
    public string? InputScript { get; private set; }
    /// <summary>
    /// When this is set and no recorded clock start is being replayed, GameApp also runs the game
    /// on a ReplayClock, so it changes more than the file output.
    /// </summary>
    public string? Record { get; private set; }
    /// <summary>--replay: the recording in <see cref="InputScript"/> is watched in a window with the viewer's controls.</summary>
    public bool Replay { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    /// <summary>
    /// Null makes GameApp seed the engine from the tick count, so such runs differ from one
    /// another.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>The window's size from --window, kept for the whole run.</summary>
    public (int Width, int Height)? Window { get; private set; }
    /// <summary>
    /// Null means the embedded server; an address has passed ServerError before it is stored.
    /// </summary>
    public Uri? Server { get; private set; }
    public bool Help { get; private set; }
    public bool ExitAfterBattle { get; private set; }
    public bool StateLines { get; private set; }
    public string? BalanceReport { get; private set; }
    /// <summary>
    /// SetBalanceLevels keeps 1 &lt;= From &lt;= To &lt;= 1000, and a single level is stored as
    /// both ends.
    /// </summary>
    public (int From, int To) BalanceLevels { get; private set; } = (1, 20);
    public int BalanceSeeds { get; private set; } = 8;
    /// <summary>Stat levels (1 and up) by profile stat name; empty for a fresh profile.</summary>
    public IReadOnlyDictionary<string, int> BalanceStats => _balanceStats;
    public string BalanceMap { get; private set; } = ModeNames.ForestLevel;
    public string? ProgressionReport { get; private set; }
    public double ProgressionHours { get; private set; } = 8;
    public int ProgressionBattles { get; private set; } = 600;
    /// <summary>
    /// From 0 to 10000; 0 turns the videos off and does not mean "all the time".
    /// </summary>
    public int ProgressionVideoMinutes { get; private set; } = 10;

    /// <summary>The stats a balance run may set, by name, with the store key that holds each (level minus one).</summary>
    public static readonly IReadOnlyDictionary<string, string> BalanceStatKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["hp"] = "hp", ["damage"] = "damage", ["accuracy"] = "accuracy", ["critChance"] = "critC", ["speed"] = "speed",
    };

    /// <summary>
    /// Keyed by the command line's stat names, not the store keys: critChance is the name here,
    /// critC the key in BalanceStatKeys. Levels count from 1, whereas the store holds the level
    /// minus one.
    /// </summary>
    private readonly Dictionary<string, int> _balanceStats = new(StringComparer.Ordinal);

    /// <summary>
    /// Holds boxed ints and strings and nothing else: GameApp casts whatever is not an int to
    /// string, so a third type would throw there.
    /// </summary>
    private readonly Dictionary<string, object> _settings = [];

    /// <param name="environment">Environment lookup (for tests); the process environment when null.</param>
    /// <param name="fileExists">File check for --input (for tests); the file system when null.</param>
    public static GameOptionsParseResult Parse(string[] args, Func<string, string?>? environment = null, Func<string, bool>? fileExists = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        fileExists ??= File.Exists;
        var o = new GameOptions();
        // asking for help never fails on the rest of the line
        if (args.Contains("--help"))
        {
            // Returns before the walk, so the other options are neither checked nor stored, and a
            // missing home folder gives an empty DataDir where a normal run would fail.
            o.Help = true;
            o.DataDir = DefaultDataDir(environment) ?? "";
            return new GameOptionsParseResult(o, null);
        }
        // The value options met so far, for the duplicate check and for the rules after the loop.
        // Flags are not entered, so repeating one is harmless.
        var seen = new HashSet<string>();
        string? dataDir = null;

        // The body moves i on as well when it takes the next argument as a value.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Refuses a bare word, a single dash and "--" alone. A value given as its own argument
            // does not come through here, since the option before it has already consumed it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return Fail($"unexpected argument '{arg}' (options start with --)");
            }
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so --set=music=3 becomes the name --set with the value
            // music=3, and an address with '=' in its query stays whole.
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (name is "--headless" or "--help" or "--exit-after-battle" or "--state-lines")
            {
                if (inline is not null) { return Fail($"{name} takes no value"); }
                // The last branch can only be --headless: a bare --help returned before the loop,
                // and --help=x has just failed for carrying a value.
                if (name == "--exit-after-battle") { o.ExitAfterBattle = true; }
                else if (name == "--state-lines") { o.StateLines = true; }
                else { o.Headless = true; }
                continue;
            }
            // Comes before the value is looked for, so a mistyped option is reported as unknown
            // and not as lacking a value.
            if (!IsValueOption(name)) { return Fail($"unknown option '{name}'"); }
            // --set is the one value option that may be repeated.
            if (name != "--set" && !seen.Add(name)) { return Fail($"{name} is given more than once"); }

            // An inline value may be empty (--scene=), which the arms below have to judge. A
            // following argument that starts with "--" is taken for the next option, so a file
            // with such a name needs the '=' form; a single dash is fine, so --seed -5 works.
            string value;
            if (inline is not null) { value = inline; }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { value = args[++i]; }
            else { return Fail($"{name} needs a value"); }

            // Each arm gives null on success or the error text, and Set stores only after the
            // check has passed. NumberStyles.None admits digits alone, so signs, spaces and
            // separators are refused, and a number too large for an int fails the parse. The
            // invariant culture keeps 2.5 readable whatever the system's language. IsFinite is
            // needed because a double can parse to infinity, which is above 0.
            string? error = name switch
            {
                "--data-dir" => value.Length == 0 ? "--data-dir needs a folder" : Set(() => dataDir = value),
                "--scene" => value.Trim().Length == 0 ? "--scene needs a scene name" : Set(() => o.Scene = value),
                "--mode" => Modes.Contains(value) ? Set(() => o.Mode = value) : $"--mode must be one of {string.Join(", ", Modes)}, not '{value}'",
                "--set" => o.AddSetting(value),
                "--record" => value.Length == 0 ? "--record needs a file" : Set(() => o.Record = value),
                "--replay" => value.Length == 0 ? "--replay needs a file" : !fileExists(value) ? $"recording not found: {value}" : Set(() => { o.InputScript = value; o.Replay = true; }),
                "--input" => value.Length == 0 ? "--input needs a file" : !fileExists(value) ? $"input script not found: {value}" : Set(() => o.InputScript = value),
                "--frames" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0
                    ? Set(() => o.Frames = f) : $"--frames must be a whole number above 0, not '{value}'",
                "--seconds" => double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) && s > 0 && double.IsFinite(s)
                    ? Set(() => o.Seconds = s) : $"--seconds must be a number of seconds above 0 (like 2.5), not '{value}'",
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
                    ? Set(() => o.Seed = seed) : $"--seed must be a whole number, not '{value}'",
                "--screenshot" => value.Length == 0 ? "--screenshot needs a file" : Set(() => o.Screenshot = value),
                "--window" => Ironclash.Menus.GameSettings.ParseSize(value) is { } size
                    ? Set(() => o.Window = size) : $"--window takes WIDTHxHEIGHT in pixels from 100 to 10000 (like 1280x720), not '{value}'",
                "--server" => ServerError(value) ?? Set(() => o.Server = new Uri(value)),
                "--balance-report" => !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? $"--balance-report needs a .png file, not '{value}'" : Set(() => o.BalanceReport = value),
                "--balance-levels" => o.SetBalanceLevels(value),
                "--balance-seeds" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1000
                    ? Set(() => o.BalanceSeeds = n) : $"--balance-seeds must be a whole number from 1 to 1000, not '{value}'",
                "--balance-stats" => o.SetBalanceStats(value),
                "--balance-map" => value switch
                {
                    "forest" => Set(() => o.BalanceMap = ModeNames.ForestLevel),
                    "desert" => Set(() => o.BalanceMap = ModeNames.DesertLevel),
                    _ => $"--balance-map must be forest or desert, not '{value}'",
                },
                "--progression-report" => !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? $"--progression-report needs a .png file, not '{value}'" : Set(() => o.ProgressionReport = value),
                "--progression-hours" => double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double h) && h is > 0 and <= 1000
                    ? Set(() => o.ProgressionHours = h) : $"--progression-hours must be a number of hours above 0 and at most 1000, not '{value}'",
                "--progression-battles" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int pb) && pb is >= 1 and <= 100_000
                    ? Set(() => o.ProgressionBattles = pb) : $"--progression-battles must be a whole number from 1 to 100000, not '{value}'",
                "--progression-video-minutes" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int vm) && vm <= 10_000
                    ? Set(() => o.ProgressionVideoMinutes = vm) : $"--progression-video-minutes must be a whole number of minutes (0: no videos), not '{value}'",
                _ => $"unknown option '{name}'",
            };
            // The first bad option ends the parse; later ones are not reported.
            if (error is not null) { return Fail(error); }
        }

        // Asks what was seen and not what the properties hold: they have defaults, so
        // --balance-seeds 8 would look the same as no option at all.
        if (o.BalanceReport is null && (seen.Contains("--balance-levels") || seen.Contains("--balance-seeds") || seen.Contains("--balance-stats") || seen.Contains("--balance-map")))
        {
            return Fail("--balance-levels, --balance-seeds, --balance-stats and --balance-map go with --balance-report");
        }
        if (o.ProgressionReport is null && (seen.Contains("--progression-hours") || seen.Contains("--progression-battles") || seen.Contains("--progression-video-minutes")))
        {
            return Fail("--progression-hours, --progression-battles and --progression-video-minutes go with --progression-report");
        }
        if (o.ProgressionReport is not null && o.BalanceReport is not null) { return Fail("--progression-report and --balance-report are two runs: choose one"); }
        // --replay and --input both write InputScript, so together the later one would silently
        // win.
        if (o.Replay && (o.Headless || seen.Contains("--input"))) { return Fail("--replay watches a recording in a window: without --headless or --input (a headless replay is --input FILE --headless)"); }
        if (o.Headless && o.Screenshot is not null) { return Fail("--screenshot needs a window; it cannot be used with --headless"); }

        // Looked up only when --data-dir is absent, so a machine without a home folder can still
        // run with the option given.
        dataDir ??= DefaultDataDir(environment);
        if (dataDir is null) { return Fail("no home folder to keep data in: pass --data-dir"); }
        // Made absolute against the current folder at this moment, so a relative --data-dir keeps
        // its meaning afterwards.
        o.DataDir = Path.GetFullPath(dataDir);
        return new GameOptionsParseResult(o, null);
    }

    /// <summary>$XDG_DATA_HOME/ironclash when that is an absolute path, else ~/.local/share/ironclash.</summary>
    public static string? DefaultDataDir(Func<string, string?> environment)
    {
        // With XDG_DATA_HOME=/srv/data the result is /srv/data/ironclash; with a relative value
        // such as data, the lookup goes on to HOME.
        string? xdg = environment("XDG_DATA_HOME");
        // the base directory rules say relative values are to be ignored
        if (xdg is { Length: > 0 } && Path.IsPathRooted(xdg)) { return Path.Combine(xdg, "ironclash"); }
        // An unset and an empty HOME are treated alike: the platform's user profile folder is
        // asked next, and null comes back only when that is empty too.
        string? home = environment("HOME");
        if (home is not { Length: > 0 }) { home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile); }
        return home is { Length: > 0 } ? Path.Combine(home, ".local", "share", "ironclash") : null;
    }

    /// <summary>
    /// Stores one KEY=VALUE pair; returns null when it was taken, else the error for Parse to pass
    /// on. A key given again replaces the earlier value.
    /// </summary>
    private string? AddSetting(string value)
    {
        // Splits at the first '=', so the value may contain more of them or be empty.
        int eq = value.IndexOf('=');
        if (eq < 0) { return $"--set takes KEY=VALUE, not '{value}'"; }
        string key = value[..eq];
        // The trim is for this test only: a key with spaces around it is stored with them.
        if (key.Trim().Length == 0) { return $"--set needs a key before '=' in '{value}'"; }
        string text = value[(eq + 1)..];
        // "7", "+7" and "007" all become the int 7. "1.5", an empty text and 3000000000, which
        // overflows an int, stay strings.
        _settings[key] = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : text;
        return null;
    }

    // Passwords, session tokens and the signed calls travel to the server: in clear text only to this machine.
    private static string? ServerError(string value)
    {
        // Being absolute is not enough: on Unix a plain path like /srv/game also parses as an
        // absolute address, with the file scheme, so the scheme and the host are tested too.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
        {
            return $"--server must be an absolute http:// or https:// address, not '{value}'";
        }
        return uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback
            ? $"--server must use https:// for a server on another machine; plain http:// is only for a loopback address (127.0.0.1, ::1, localhost), not '{value}'"
            : null;
    }

    /// <summary>
    /// Has to name the same options as the arms of the switch in Parse: one missing here is refused
    /// as unknown before its arm is reached, and one missing there ends in the default arm.
    /// </summary>
    private static bool IsValueOption(string name) =>
        name is "--data-dir" or "--scene" or "--mode" or "--set" or "--input" or "--record" or "--replay" or "--frames" or "--seconds" or "--seed" or "--screenshot" or "--server" or "--window"
            or "--balance-report" or "--balance-levels" or "--balance-seeds" or "--balance-stats" or "--balance-map"
            or "--progression-report" or "--progression-hours" or "--progression-battles" or "--progression-video-minutes";

    private string? SetBalanceLevels(string value)
    {
        // For a single level parts[^1] is the same element as parts[0], so "5" gives (5, 5) and
        // "3-7" gives (3, 7). "7-3" fails on the order, and "-5" fails because its first part is
        // empty.
        string[] parts = value.Split('-');
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
            && from >= 1 && to >= from && to <= 1000)
        {
            BalanceLevels = (from, to);
            return null;
        }
        return $"--balance-levels takes a level or a range A-B of levels from 1 to 1000, not '{value}'";
    }

    /// <summary>
    /// Reads a list such as damage=10,hp=8. Names are case-sensitive, and a stat named twice keeps
    /// its last level.
    /// </summary>
    private string? SetBalanceStats(string value)
    {
        // "fresh" counts only as the whole value; inside a list it is reported as an unknown stat.
        if (value == "fresh") { _balanceStats.Clear(); return null; }
        foreach (string pair in value.Split(','))
        {
            int eq = pair.IndexOf('=');
            // Without '=' the whole pair is taken as the name, so "hp" passes the name test and
            // fails below for its missing level, with hp=10 as the hint. "=5" is reported as an
            // unknown stat.
            string stat = eq > 0 ? pair[..eq] : pair;
            if (!BalanceStatKeys.ContainsKey(stat)) { return $"--balance-stats: unknown stat '{stat}' (hp, damage, accuracy, critChance, speed)"; }
            if (eq < 0 || !int.TryParse(pair[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level is < 1 or > 1000)
            {
                return $"--balance-stats: '{pair}' needs a level from 1 to 1000, like {stat}=10";
            }
            // Pairs before a bad one are already stored by the time it fails; that does no harm,
            // as Parse then drops the whole object.
            _balanceStats[stat] = level;
        }
        return null;
    }

    /// <summary>
    /// Runs the assignment at once and returns null, the sign for "no error", so that an arm of the
    /// switch expression can both store a value and yield a result.
    /// </summary>
    private static string? Set(Action assign)
    {
        assign();
        return null;
    }

    /// <summary>
    /// Leaves the options null, so a half-filled object does not reach the caller; success is the
    /// reverse, with options and a null error.
    /// </summary>
    private static GameOptionsParseResult Fail(string error) => new(null, error);
}
