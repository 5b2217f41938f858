/*
 * Keeps the formatted log lines of the program's own categories in one bounded queue. CreateLogger
 * hands out a Writer per category, which filters and formats an entry and passes it to the shared
 * Add; Lines and Contains read copies.
 */
using Microsoft.Extensions.Logging;

namespace Trackvale.Server;

/// <summary>The service's own recent log lines, kept in memory so tests (and a look from a debugger) can read them.</summary>
public sealed class MemoryLog : ILoggerProvider
{
    private const int Capacity = 4000;
    private readonly Queue<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        // Copied under the lock that Add takes, so a reader can walk the result while other
        // threads log.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines.Enqueue(line);
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
    }

    public void Dispose() { }

    private sealed class Writer(MemoryLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// "Trackvale.Server.ScoreEndpoints" at Information passes; a "Microsoft" category is
        /// dropped even at Error.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && category.StartsWith("Trackvale", StringComparison.Ordinal);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) log.Add($"{logLevel}: {formatter(state, exception)}");
        }
    }
}
