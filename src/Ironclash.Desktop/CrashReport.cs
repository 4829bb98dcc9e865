using Ironclash.Platform.Core;

namespace Ironclash.Desktop;

/// <summary>
/// The last word of a run that failed: the exception and the recent log lines go to crash.log in the
/// data dir, or to stderr when that cannot be written. Never throws, since nothing is left to catch it.
/// </summary>
public static class CrashReport
{
    public const string FileName = "crash.log";

    /// <summary>Writes the report; returns its path, or null when it went to stderr only.</summary>
    public static string? Write(string dataDir, Exception error, CrashRecording? recording = null)
    {
        string path = Path.Combine(dataDir, FileName);
        string[] lines = [$"{DateTime.UtcNow:O} {error}", "", .. Log.RecentLines()];
        if (recording?.WriteBeside(path) is { } replay)
        {
            // the replay needs a data dir of its own: this one holds the progress the crash left
            lines = [.. lines, "", $"The session since the last scene load is recorded in {replay}. Replay it with:",
                $"    dotnet run --project src/Ironclash.Desktop -c Release -- --headless --data-dir {Path.Combine(Path.GetTempPath(), "ironclash-crash-replay")} --input {replay}"];
        }
        try
        {
            File.WriteAllLines(path, lines);
            Say($"ironclash: crashed: {error.Message} (details in {path})");
            return path;
        }
        catch (Exception writeError)
        {
            Say($"ironclash: crashed: {error}");
            Say($"ironclash: could not write {path}: {writeError.Message}");
            return null;
        }
    }

    private static void Say(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { /* no stderr either: the exit code is all that is left */ }
    }
}
