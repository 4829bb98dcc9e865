using System.Globalization;
using System.Text.Json;

namespace Ironclash.Platform.Store;

/// <summary>
/// The persistent key-value store of integers and texts. Lives in memory and goes to disk on
/// <see cref="Flush"/> as one JSON file, written to a temporary file and renamed over the old one,
/// so a crash mid-save leaves either the old or the new file. A key holds an integer or a text, not both.
/// Loading keeps every entry it can read and skips only the bad ones; a file that could not be read
/// whole is copied aside before anything replaces it. Neither loading nor saving throws.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "store.json";
    public const string IntsSection = "ints";
    public const string TextsSection = "texts";
    /// <summary>Suffix of the copy kept of a file that could not be read whole, before its time stamp.</summary>
    public const string UnreadableSuffix = ".unreadable-";
    private const string TempSuffix = ".tmp";
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private bool _dirty;
    // the file on disk holds more than was read; it is not replaced until a copy of it exists
    private bool _keepUntilCopied;

    /// <summary>A store kept in memory only (tests, or when no data dir is writable).</summary>
    public KeyValueStore()
    {
        _clock = TimeProvider.System;
    }

    /// <summary>A store backed by <paramref name="path"/>; a missing file counts as empty, a damaged one gives what it still holds.</summary>
    public KeyValueStore(string path, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        Path = path;
        Load();
    }

    private KeyValueStore(string path, TimeProvider? clock, bool inMemoryOnly)
    {
        _clock = clock ?? TimeProvider.System;
        Path = path;
        InMemoryOnly = inMemoryOnly;
        Load();
    }

    /// <summary>What <paramref name="path"/> holds, kept in memory from then on: for a data dir that cannot be written.</summary>
    public static KeyValueStore InMemoryFrom(string path, TimeProvider? clock = null) => new(path, clock, inMemoryOnly: true);

    public string? Path { get; }
    /// <summary>True when <see cref="Flush"/> never writes: no file, or a file that cannot be written this run.</summary>
    public bool InMemoryOnly { get; }
    /// <summary>Entries the last load skipped, or -1 when the file could not be read at all.</summary>
    public int SkippedOnLoad { get; private set; }
    /// <summary>The copy made of a file that could not be read whole, when one was made.</summary>
    public string? UnreadableCopy { get; private set; }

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

    /// <summary>Writes the store to disk if anything changed. Failures are logged, never thrown; the next flush tries again.</summary>
    public void Flush()
    {
        if (Path is null || InMemoryOnly || !_dirty) { return; }
        if (_keepUntilCopied && !CopyUnreadable())
        {
            Log.Error($"store: not saving over {Path}: no copy of what it held could be kept");
            return;
        }
        string tmp = TempPathFor(Path);
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (dir is not null) { OwnerOnly.CreateFolder(dir); }
            using (var fs = new FileStream(tmp, OwnerOnly.Write(FileMode.Create)))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteStartObject(IntsSection);
                    foreach (var (k, v) in _ints) { w.WriteNumber(k, v); }
                    w.WriteEndObject();
                    w.WriteStartObject(TextsSection);
                    foreach (var (k, v) in _texts) { w.WriteString(k, v); }
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"store: could not save {Path}: {e.Message}");
            try { if (File.Exists(tmp)) { File.Delete(tmp); } }
            catch (Exception) { /* the next save replaces it */ }
        }
    }

    // a folder squatting on the usual temp name must not block every save
    private static string TempPathFor(string path)
    {
        string tmp = path + TempSuffix;
        return Directory.Exists(tmp) ? $"{path}.{Environment.ProcessId}{TempSuffix}" : tmp;
    }

    private void Load()
    {
        if (Path is null) { return; }
        byte[] bytes;
        try
        {
            if (Directory.Exists(Path))
            {
                Log.Error($"store: {Path} is a folder, not a file; starting with an empty store");
                return;
            }
            if (!File.Exists(Path)) { return; }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e)
        {
            Log.Error($"store: cannot read {Path} ({e.Message}); starting with an empty store");
            SkippedOnLoad = -1;
            _keepUntilCopied = !InMemoryOnly;
            return;
        }

        string? fault = Read(bytes, out int skipped);
        SkippedOnLoad = skipped;
        if (fault is null && skipped == 0) { return; }
        string what = fault is null ? $"{skipped} bad entries skipped" : $"{fault}; {skipped} bad entries skipped";
        Log.Warn($"store: {Path} was not read whole ({what}); kept {_ints.Count + _texts.Count} entries");
        if (!InMemoryOnly)
        {
            _keepUntilCopied = true;
            CopyUnreadable();
        }
    }

    /// <summary>Fills the store from the file's bytes; returns what stopped the reading, or null when it reached the end.</summary>
    private string? Read(ReadOnlySpan<byte> bytes, out int skipped)
    {
        skipped = 0;
        if (bytes.StartsWith(Utf8Mark)) { bytes = bytes[Utf8Mark.Length..]; }
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { return "the top level is not an object"; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool named = TryText(ref reader, out string section);
                reader.Read();
                bool ints = named && section == IntsSection, texts = named && section == TextsSection;
                if (!(ints || texts) || reader.TokenType != JsonTokenType.StartObject)
                {
                    skipped++;
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool keyed = TryText(ref reader, out string key);
                    reader.Read();
                    // a key seen twice keeps its last value, as a later write would have left it
                    if (keyed && ints && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n))
                    {
                        _texts.Remove(key);
                        _ints[key] = n;
                    }
                    else if (keyed && texts && reader.TokenType == JsonTokenType.String && TryText(ref reader, out string s))
                    {
                        _ints.Remove(key);
                        _texts[key] = s;
                    }
                    else
                    {
                        skipped++;
                        reader.Skip();
                    }
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) { return "the top level is not an object"; }
            return reader.Read() ? "content after the end" : null;
        }
        catch (JsonException e)
        {
            // entries read before the damage are kept
            return e.Message;
        }
    }

    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            // not valid UTF-8
            text = "";
            return false;
        }
    }

    /// <summary>Copies the file beside itself under a time-stamped name; true once a copy exists.</summary>
    private bool CopyUnreadable()
    {
        if (!_keepUntilCopied) { return true; }
        if (Path is null || !File.Exists(Path))
        {
            _keepUntilCopied = false;
            return true;
        }
        try
        {
            string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string copy = Path + UnreadableSuffix + stamp;
            for (int n = 2; File.Exists(copy) || Directory.Exists(copy); n++) { copy = $"{Path}{UnreadableSuffix}{stamp}-{n}"; }
            File.Copy(Path, copy, overwrite: false);
            UnreadableCopy = copy;
            _keepUntilCopied = false;
            Log.Warn($"store: kept a copy of the old file as {copy}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"store: could not copy {Path} aside: {e.Message}");
            return false;
        }
    }
}
