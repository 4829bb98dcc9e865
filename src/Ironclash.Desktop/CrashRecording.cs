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
    private readonly string? _modeGiven;
    private StringWriter _text = new();
    private InputRecorder? _recorder;

    /// <param name="modeGiven">The mode the run was started with (--mode), for a scene that starts before the profile is made.</param>
    public CrashRecording(Engine engine, TimeProvider clock, string? modeGiven = null)
    {
        _engine = engine;
        _clock = clock;
        _modeGiven = modeGiven;
        engine.Scenes.SceneStarting += Restart;
    }

    private void Restart(string scene)
    {
        _recorder?.Dispose();
        _text = new StringWriter();
        // the loader starts before the process-wide objects are made (they come in its second): then the
        // profile's mode is whatever the run was given or its record holds, which a replay finds the same way
        string? mode = _engine.FindComponent<Profile.DataBasePlayer>()?.mode ?? _modeGiven;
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
