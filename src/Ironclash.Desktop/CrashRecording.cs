using Ironclash.Scenes;

namespace Ironclash.Desktop;

/// <summary>
/// The rolling recording a crash report brings: the session since the last scene load, kept in memory
/// as an input script (started afresh at every load, with that scene, its seed and the store as headers)
/// and written beside crash.log when the run fails, with the command that replays it.
/// </summary>
public sealed class CrashRecording : IDisposable
{
    public const string FileName = "crash-replay.txt";

    private readonly Engine _engine;
    private readonly TimeProvider _clock;
    private StringWriter _text = new();
    private InputRecorder? _recorder;

    public CrashRecording(Engine engine, TimeProvider clock)
    {
        _engine = engine;
        _clock = clock;
        engine.Scenes.SceneStarting += Restart;
    }

    private void Restart(string scene)
    {
        _recorder?.Dispose();
        _text = new StringWriter();
        string mode = ProcessObjects.Ensure(_engine).mode;
        // the load under way ends the frame: the scene's first frame is the next one
        _recorder = new InputRecorder(_engine, _text, SessionRecording.SceneHeaders(_engine, _clock.GetUtcNow().UtcDateTime, scene, mode), frameOffset: _engine.Time.FrameCount, fromStart: false);
    }

    /// <summary>Writes the recording beside <paramref name="crashLog"/>; returns its path, or null when there is none or it cannot be written.</summary>
    public string? WriteBeside(string crashLog)
    {
        if (_recorder is null) { return null; }
        _recorder.FlushNow();
        string path = Path.Combine(Path.GetDirectoryName(crashLog) ?? ".", FileName);
        try
        {
            File.WriteAllText(path, _text.ToString());
            return path;
        }
        catch (Exception) { return null; }
    }

    public void Dispose()
    {
        _engine.Scenes.SceneStarting -= Restart;
        _recorder?.Dispose();
    }
}
