using System.Diagnostics;

namespace Engine;

/// <summary>The engine log: the console plus the message callbacks of <see cref="Application"/>.</summary>
public static class Debug
{
    private static readonly object s_consoleLock = new();

    /// <summary>Whether messages are echoed to the process console (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", string.Empty);

    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", Stack(2));

    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", Stack(2));

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);
    }

    /// <summary>Writes a message with a stack trace the caller already has.</summary>
    public static void Write(LogType type, string message, string stackTrace)
    {
        if (ConsoleEnabled)
        {
            lock (s_consoleLock)
            {
                var w = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
                w.WriteLine(message);
            }
        }

        Application.RaiseLog(message, stackTrace, type);
    }

    private static string Stack(int skip) => new StackTrace(skip, true).ToString();
}
