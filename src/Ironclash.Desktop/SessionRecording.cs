using System.Globalization;

namespace Ironclash.Desktop;

/// <summary>
/// What makes a recorded session (<c>--record FILE</c>) replay as it was played: the header lines the
/// recording starts with (the options that shaped the run, the seed, the wall clock at the start, the
/// store as it was, without its secrets), and how a replay takes them back.
/// </summary>
public static class SessionRecording
{
    /// <summary>Options a recording carries; a replay takes each one its command line does not give.</summary>
    private static readonly string[] Carried = ["--scene", "--mode", "--seed"];

    /// <summary>Header lines of a recording of this run from its start.</summary>
    public static List<(string Name, string Value)> Headers(GameOptions options, Engine engine, DateTime clockStart) =>
        Headers(engine, clockStart, options.Scene, options.Mode);

    /// <summary>
    /// Header lines of a recording that begins as the scene <paramref name="scene"/> loads, partway through
    /// a run: the scene, the mode, which load it is and its seed.
    /// </summary>
    public static List<(string Name, string Value)> SceneHeaders(Engine engine, DateTime clockStart, string scene, string? mode)
    {
        var headers = Headers(engine, clockStart, scene, mode);
        headers.Insert(1, ("sceneseed", string.Create(CultureInfo.InvariantCulture, $"{engine.Scenes.LoadCount} {engine.Scenes.NextLoadSeed}")));
        return headers;
    }

    private static List<(string Name, string Value)> Headers(Engine engine, DateTime clockStart, string? scene, string? mode)
    {
        var headers = new List<(string, string)>
        {
            ("arg", $"--seed {engine.Random.RunSeed.ToString(CultureInfo.InvariantCulture)}"),
            ("clock", clockStart.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)),
        };
        if (scene is not null) { headers.Add(("arg", $"--scene {scene}")); }
        if (mode is not null) { headers.Add(("arg", $"--mode {mode}")); }
        var store = engine.Store;
        foreach (string key in store.Keys.Order(StringComparer.Ordinal))
        {
            if (IsSecret(key)) { continue; }
            if (store.GetString(key, "\0") is var text && text != "\0")
            {
                // a value on one line only; the rest is not a setting a replay needs
                if (text.Any(char.IsControl)) { continue; }
                headers.Add(("text", $"{key}={text}"));
            }
            else { headers.Add(("int", $"{key}={store.GetInt(key).ToString(CultureInfo.InvariantCulture)}")); }
        }
        return headers;
    }

    /// <summary>Store keys a recording never holds: the session's token and anything naming a password or secret, and the install's own identity.</summary>
    public static bool IsSecret(string key) =>
        key.Contains("token", StringComparison.OrdinalIgnoreCase)
        || key.Contains("password", StringComparison.OrdinalIgnoreCase)
        || key.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || key.Contains("session", StringComparison.OrdinalIgnoreCase)
        || key == DeviceIdentity.StoreKey;

    /// <summary>
    /// The command line of a replay: when <c>--input FILE</c> or <c>--replay FILE</c> names a recording, the options it carries
    /// (<c>!arg</c> lines) that the command line leaves out come first. Files that cannot be read are left
    /// to the run, which reports them.
    /// </summary>
    public static string[] WithRecordedOptions(string[] args)
    {
        int at = Array.FindIndex(args, a => a is "--input" or "--replay" || a.StartsWith("--input=", StringComparison.Ordinal) || a.StartsWith("--replay=", StringComparison.Ordinal));
        if (at < 0) { return args; }
        int eq = args[at].IndexOf('=');
        string? path = eq > 0 ? args[at][(eq + 1)..] : at + 1 < args.Length ? args[at + 1] : null;
        if (path is null || !File.Exists(path)) { return args; }
        var added = new List<string>();
        foreach (var (name, value) in ReadHeaders(path))
        {
            if (name != "arg") { continue; }
            int space = value.IndexOf(' ');
            string option = space < 0 ? value : value[..space];
            if (!Carried.Contains(option) || args.Any(a => a == option || a.StartsWith(option + "=", StringComparison.Ordinal))) { continue; }
            added.Add(option);
            if (space >= 0) { added.Add(value[(space + 1)..]); }
        }
        return [.. added, .. args];
    }

    /// <summary>The header lines at the top of a script file, without reading the rest.</summary>
    public static List<(string Name, string Value)> ReadHeaders(string path)
    {
        var headers = new List<(string, string)>();
        foreach (string raw in File.ReadLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') { continue; }
            if (line[0] != '!') { break; }
            int sp = line.IndexOf(' ');
            headers.Add((sp < 0 ? line[1..] : line[1..sp], sp < 0 ? "" : line[(sp + 1)..].Trim()));
        }
        return headers;
    }

    /// <summary>The wall clock a recording started at, if it says.</summary>
    public static DateTime? ClockStart(IReadOnlyList<(string Name, string Value)> headers)
    {
        foreach (var (name, value) in headers)
        {
            if (name == "clock" && DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)) { return at; }
        }
        return null;
    }

    /// <summary>Which scene load a recording begins at and that load's seed (<c>!sceneseed LOAD SEED</c>), if it begins partway through a run.</summary>
    public static (int Load, int Seed)? SceneSeed(IReadOnlyList<(string Name, string Value)> headers)
    {
        foreach (var (name, value) in headers)
        {
            string[] parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (name == "sceneseed" && parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int load)
                && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            {
                return (load, seed);
            }
        }
        return null;
    }

    /// <summary>Puts a recording's store values back before anything reads the store.</summary>
    public static void RestoreStore(KeyValueStore store, IReadOnlyList<(string Name, string Value)> headers)
    {
        foreach (var (name, value) in headers)
        {
            int eq = value.IndexOf('=');
            if (eq <= 0 || IsSecret(value[..eq])) { continue; }
            string key = value[..eq], v = value[(eq + 1)..];
            if (name == "text") { store.SetString(key, v); }
            else if (name == "int" && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) { store.SetInt(key, n); }
        }
    }
}
