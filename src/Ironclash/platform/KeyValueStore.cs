using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ironclash.Platform;

/// <summary>
/// The persistent key-value store of integers and texts. Lives in memory and goes to disk on
/// <see cref="Flush"/> as one JSON file, written to a temporary file and renamed over the old one,
/// so a crash mid-save leaves either the old or the new file. A key holds an integer or a text, not both.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store kept in memory only (tests, or when no data dir is writable).</summary>
    public KeyValueStore() { }

    /// <summary>A store backed by <paramref name="path"/>; a missing, unreadable or corrupt file counts as empty.</summary>
    public KeyValueStore(string path)
    {
        Path = path;
        Load();
    }

    public string? Path { get; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _texts.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _texts[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _texts.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _texts.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_texts.Keys);

    /// <summary>Writes the store to disk if anything changed. Failures are logged, never thrown.</summary>
    public void Flush()
    {
        if (Path is null || !_dirty) { return; }
        string tmp = Path + ".tmp";
        try
        {
            var root = new JsonObject
            {
                ["ints"] = new JsonObject(_ints.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
                ["texts"] = new JsonObject(_texts.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            };
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (dir is not null) { OwnerOnly.CreateFolder(dir); }
            using (var fs = new FileStream(tmp, OwnerOnly.Write(FileMode.Create)))
            {
                using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
                root.WriteTo(w);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: could not save {Path}: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { }
        }
    }

    private void Load()
    {
        if (Path is null || !File.Exists(Path)) { return; }
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(Path)) as JsonObject
                ?? throw new JsonException("top level is not an object");
            if (root["ints"] is JsonObject ints)
            {
                foreach (var (k, v) in ints) { _ints[k] = v!.GetValue<int>(); }
            }
            if (root["texts"] is JsonObject texts)
            {
                foreach (var (k, v) in texts) { _texts[k] = v!.GetValue<string>(); }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or NullReferenceException)
        {
            Log.Error($"store: {Path} is unreadable ({e.Message}); starting with an empty store");
            _ints.Clear();
            _texts.Clear();
        }
    }
}
