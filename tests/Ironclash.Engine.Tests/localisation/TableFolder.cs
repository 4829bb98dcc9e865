/*
 * Writes the same five keys in three languages to a new temporary folder and hands out
 * Localization instances that read them. The folder lasts until Dispose, so it must outlive
 * whatever still has to load from it.
 */
namespace Ironclash.Tests.Platform.Localisation;

/// <summary>String tables of the engine's own tests in a folder of their own (English, German, Russian), deleted at the end.</summary>
public sealed class TableFolder : IDisposable
{
    public TableFolder()
    {
        Path = Directory.CreateTempSubdirectory("ironclash-tables").FullName;
        File.WriteAllText(System.IO.Path.Combine(Path, "Texts.en.json"),
            """{"level": "LEVEL {0}", "wins": "PLAYER {0} WINS!", "resets": "Resets in {0} h {1} min", "tomorrow": "Come back tomorrow", "info": "13 bots at once"}""");
        File.WriteAllText(System.IO.Path.Combine(Path, "Texts.de.json"),
            """{"level": "STUFE {0}", "wins": "SPIELER {0} GEWINNT!", "resets": "Neu in {0} Std. {1} Min.", "tomorrow": "Komm morgen wieder", "info": "13 Bots zugleich"}""");
        File.WriteAllText(System.IO.Path.Combine(Path, "Texts.ru.json"),
            """{"level": "УРОВЕНЬ {0}", "wins": "ИГРОК {0} ПОБЕДИЛ!", "resets": "Обновится через {0} ч {1} мин", "tomorrow": "Возвращайтесь завтра", "info": "13 ботов сразу"}""");
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, hence the full name in the constructor.
    /// </summary>
    public string Path { get; }

    /// <summary>
    /// Returns a new, already loaded instance per call; without a store it gets a fresh one and so
    /// starts in English.
    /// </summary>
    public Localization Load(KeyValueStore? store = null)
    {
        var loc = new Localization(store ?? new KeyValueStore(), Path);
        loc.EnsureLoaded();
        return loc;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
