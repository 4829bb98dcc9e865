namespace Ironclash.Platform.Core;

/// <summary>
/// Every log line written while it is open, from any thread. The ring of recent lines holds only the last 200,
/// which other work running at the same time can push out before a check reads them.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = [];

    internal LogCapture() { }

    public string[] Lines { get { lock (_lines) { return [.. _lines]; } } }

    internal void Add(string line) { lock (_lines) { _lines.Add(line); } }

    public void Dispose() => Log.EndCapture(this);
}
