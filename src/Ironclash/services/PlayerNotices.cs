
namespace Ironclash.Services;

/// <summary>
/// Plain lines the player must read about this run, such as progress that cannot be saved. Each is
/// logged once when added; the notice banner shows them over every scene.
/// </summary>
public sealed class PlayerNotices
{
    private readonly List<string> _lines = [];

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

    public void Add(string line)
    {
        if (_lines.Contains(line)) { return; }
        _lines.Add(line);
        Log.Warn($"notice: {line}");
    }
}
