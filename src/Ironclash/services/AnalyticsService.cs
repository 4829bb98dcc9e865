using System.Text;
using System.Text.Json;

namespace Ironclash.Services;

/// <summary>
/// The analytics backend: custom events with a name and parameters, appended as one JSON line each to
/// "analytics.jsonl" in the data dir (kept in memory only when there is none). Fire-and-forget: a write
/// failure is logged once and never reaches the caller.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    // a byte-order mark at the start would make the first line something other than a JSON object
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly TimeProvider _clock;
    private readonly List<string> _memory = [];
    private bool _warned;

    public AnalyticsService(TimeProvider clock, string? dataDir)
    {
        _clock = clock;
        Path = dataDir is null ? null : System.IO.Path.Combine(dataDir, FileName);
    }

    /// <summary>The backend of an engine, made on first use.</summary>
    public static AnalyticsService For(Engine engine)
    {
        var existing = engine.TryService<AnalyticsService>();
        if (existing is not null) { return existing; }
        var created = new AnalyticsService(engine.Clock, engine.DataDir);
        engine.SetService(created);
        return created;
    }

    public string? Path { get; }
    public string Environment { get; private set; } = "";
    public bool Initialized { get; private set; }

    /// <summary>Lines written so far when there is no data dir.</summary>
    public IReadOnlyList<string> MemoryLines => _memory;

    /// <summary>Starts the services under an environment name; completes at once for the local backend.</summary>
    public AnalyticsInitialization Initialize(string environment)
    {
        var op = new AnalyticsInitialization();
        try
        {
            Environment = environment;
            if (Path is not null) { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!); }
            Initialized = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            op.Error = e.Message;
        }
        op.IsDone = true;
        return op;
    }

    /// <summary>Records one event; values are written as JSON text or numbers as given.</summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        string line = Format(name, parameters);
        if (Path is null) { _memory.Add(line); return; }
        try { File.AppendAllText(Path, line + "\n", Utf8NoMark); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) { Log.Warn($"analytics: cannot write events ({e.Message})"); _warned = true; }
        }
    }

    private string Format(string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            if (Environment.Length > 0) { w.WriteString("environment", Environment); }
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case long l: w.WriteNumber(key, l); break;
                    case int i: w.WriteNumber(key, i); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, value?.ToString() ?? ""); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
