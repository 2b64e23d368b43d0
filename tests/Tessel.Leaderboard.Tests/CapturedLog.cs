/*
 * Keeps the service's log lines in memory for tests to read or await. The loggers all append to
 * one queue and then wake every waiter; WaitForAsync counts again after each wake, so a line that
 * does not match only sends it round once more.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Tessel.Leaderboard.Tests;

/// <summary>Every line the service logs at information or above, with its exception if any.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Exception)> lines = new();
    private readonly List<TaskCompletionSource> waiters = [];

    public IReadOnlyList<(LogLevel Level, string Category, string Message, Exception? Exception)> Lines => lines.ToArray();

    /// <summary>
    /// Completes once <paramref name="count"/> lines match; the service may still be writing its
    /// line when the client already has its answer.
    /// </summary>
    public async Task WaitForAsync(Func<(LogLevel Level, string Category, string Message, Exception? Exception), bool> match, int count)
    {
        while (true)
        {
            // Asynchronous continuations keep the waiting test from resuming on the logging thread
            // while Log holds the lock.
            var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Counting and registering share one lock, and Log enqueues before taking it. A new
            // line is therefore either counted here or finds this waiter registered; otherwise one
            // could slip between and wake nobody.
            lock (waiters)
            {
                if (lines.Count(match) >= count)
                {
                    return;
                }

                waiters.Add(written);
            }

            // The limit applies to each wake, not to the whole wait; passing it throws a
            // TimeoutException.
            await written.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
    }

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
                lock (log.waiters)
                {
                    log.waiters.ForEach(waiter => waiter.TrySetResult());
                    log.waiters.Clear();
                }
            }
        }
    }
}
