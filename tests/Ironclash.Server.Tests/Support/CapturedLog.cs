/*
 * Gives each logging category its own small logger, all of which append to one shared queue, so
 * lines from several categories and threads stay in a single sequence that a test can read through
 * Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Ironclash.Server.Tests.Support;

/// <summary>A log provider that keeps every line with its structured values, for checks of what reaches a log.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    public ConcurrentQueue<(string Category, LogLevel Level, string Text)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Adds the raw property values, because a message template's formatted text can differ
            // from them; a state that is not a sequence of pairs adds an empty string.
            var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => p.Value)) : "";
            log.Lines.Enqueue((category, logLevel, formatter(state, exception) + " " + values + " " + exception));
        }
    }
}
