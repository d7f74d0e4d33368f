using Microsoft.Extensions.Logging;

namespace Mirel.TableService.Hosting;

/// <summary>Hands log lines to a callback ("[level] category: message").</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write, categoryName);

    public void Dispose() { }

    private sealed class LineLogger(Action<string> write, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            ArgumentNullException.ThrowIfNull(formatter);
            string message = formatter(state, exception);
            // The runtime's advice to turn on server GC is not for a dev server beside a client.
            if (message.Contains("ServerGC", StringComparison.Ordinal) && logLevel <= LogLevel.Warning) return;
            string line = "[" + logLevel + "] " + category + ": " + message + (exception is null ? string.Empty : " (" + exception.Message + ")");
            try { write(line); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }
}
