/*
 * Formats each message with a UTC time and level, then hands it to a ring of recent lines, the
 * open captures, an optional file and stderr. The level methods all go through Write, which does
 * this under one lock, so lines from different threads reach these outputs in one order. OpenFile
 * and CloseFile swap the file under the same lock.
 */
namespace Ironclash.Platform.Core;

/// <summary>The debug log: stderr plus an optional file in the data dir. Never throws.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly Queue<string> Recent = new();
    private static readonly List<LogCapture> Captures = [];

    public static bool Quiet { get; set; }
    public static bool Verbose { get; set; }
    /// <summary>Errors logged since start; tests check it to catch swallowed exceptions.</summary>
    public static int ErrorCount { get; private set; }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                // GetFullPath gives a bare name such as game.log a directory, so GetDirectoryName
                // has one to return.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Released first, since the old writer shares its file for reading only and
                // reopening the same path could be refused.
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) { Console.Error.WriteLine($"log: cannot open {path}: {e.Message}"); }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"log: cannot close the log file: {e.Message}"); }
            _file = null;
        }
    }

    public static void Debug(string message) { if (Verbose) { Write("debug", message); } }
    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) { ErrorCount++; Write("error", message); }

    /// <summary>The last lines written, for a crash report.</summary>
    public static string[] RecentLines() { lock (Gate) { return [.. Recent]; } }

    /// <summary>Collects every line from now until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate) { Captures.Add(capture); }
        return capture;
    }

    internal static void EndCapture(LogCapture capture) { lock (Gate) { Captures.Remove(capture); } }

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level}: {message}";
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > 200) { Recent.Dequeue(); }
            // EndCapture needs Gate too, so another thread cannot change the list during this
            // loop.
            foreach (var capture in Captures) { capture.Add(line); }
            try { _file?.WriteLine(line); } catch (IOException) { }
            // Quiet affects stderr alone: a quiet info line still reaches the ring, captures and
            // file, while warn and error print regardless.
            if (!Quiet || level is "warn" or "error") { Console.Error.WriteLine(line); }
        }
    }
}
