using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tessel.Leaderboard.Tests;

/// <summary>Every line the service logs at information or above, with its exception if any.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Exception)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message, Exception? Exception)> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                log.lines.Enqueue((logLevel, category, formatter(state, exception), exception));
            }
        }
    }
}
