
namespace Ironclash.Services;

/// <summary>
/// Plain lines the player must read about this run, such as progress that cannot be saved. Each is
/// logged once when added (in English); the notice banner shows them over every scene, in the player's
/// language where the line came with a text key.
/// </summary>
public sealed class PlayerNotices
{
    private readonly List<string> _lines = [];
    private readonly Dictionary<string, string> _keys = [];

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The notices of an engine, made on first use.</summary>
    public static PlayerNotices For(Engine engine)
    {
        var existing = engine.TryService<PlayerNotices>();
        if (existing is not null) { return existing; }
        var created = new PlayerNotices();
        engine.SetService(created);
        return created;
    }

    public void Add(string line, string? key = null)
    {
        if (_lines.Contains(line)) { return; }
        _lines.Add(line);
        if (key is not null) { _keys[line] = key; }
        Log.Warn($"notice: {line}");
    }

    /// <summary>The text key a line was added with, null for a line that has none.</summary>
    public string? KeyOf(string line) => _keys.GetValueOrDefault(line);
}
