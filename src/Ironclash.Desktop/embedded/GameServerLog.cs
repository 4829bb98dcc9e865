using Microsoft.Extensions.Logging;

namespace Ironclash.Desktop.Embedded;

/// <summary>
/// Hands the embedded server's own lines to the game log: its request lines (method, route template,
/// status and time, never bodies, headers or the concrete path) and any framework warning, so a run's
/// log shows what the server answered. Framework chatter below a warning is left out.
/// </summary>
public sealed class GameServerLog : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Writer(categoryName.StartsWith("Ironclash.Server", StringComparison.Ordinal));

    public void Dispose() { }

    private sealed class Writer(bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (ours ? LogLevel.Information : LogLevel.Warning) && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) { return; }
            string text = "server: " + formatter(state, null);
            if (logLevel >= LogLevel.Error) { Platform.Core.Log.Error(text); }
            else if (logLevel == LogLevel.Warning) { Platform.Core.Log.Warn(text); }
            else { Platform.Core.Log.Info(text); }
        }
    }
}
