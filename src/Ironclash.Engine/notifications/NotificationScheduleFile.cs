using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ironclash.Platform.Notifications;

/// <summary>What the notification service keeps between runs: the next identifier, what is still to come, and what sits in the desktop's tray.</summary>
public sealed class NotificationScheduleFile
{
    public const string FileName = "notifications.json";

    public int NextId { get; set; } = 1;
    public List<LocalNotification> Pending { get; set; } = [];
    public List<uint> ShownHandles { get; set; } = [];

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>Reads the file; a missing one gives an empty schedule, a damaged one is set aside (copied to ".unreadable") and an empty schedule returned.</summary>
    public static NotificationScheduleFile Load(string? path)
    {
        if (path is null || !File.Exists(path)) { return new NotificationScheduleFile(); }
        try
        {
            var read = JsonSerializer.Deserialize<NotificationScheduleFile>(File.ReadAllText(path), Json);
            if (read is null) { throw new JsonException("empty"); }
            read.Pending ??= [];
            read.ShownHandles ??= [];
            read.Pending.RemoveAll(n => n is null || n.Title is null || n.Text is null || n.Channel is null);
            // identifiers handed out stay unique even if the counter was edited down
            int highest = read.Pending.Count == 0 ? 0 : read.Pending.Max(n => n.Id);
            read.NextId = Math.Max(Math.Max(read.NextId, 1), highest + 1);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"notifications: {path} unreadable ({e.Message}); starting an empty schedule");
            try { File.Copy(path, path + ".unreadable", overwrite: true); } catch (Exception c) when (c is IOException or UnauthorizedAccessException) { }
            return new NotificationScheduleFile();
        }
    }

    /// <summary>Writes the whole file through a temporary one, so a crash leaves the old or the new file, never half of one.</summary>
    public void Save(string path)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, OwnerOnly.Write(FileMode.Create)))
        {
            JsonSerializer.Serialize(fs, this, Json);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
