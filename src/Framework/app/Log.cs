using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

namespace Orvex;

/// <summary>The framework log: levels, the decorated line format, callbacks and the optional daily log file.</summary>
public class Log
{
    /// <summary>The rule that ends every line: 65 "=" characters.</summary>
    public static readonly string Rule = new('=', 65);

    private static readonly object s_fileLock = new();
    private static readonly object s_callbackLock = new();
    private static bool s_isLogFile;
    private static Application.LogCallback? s_logCallbackEvent;

    static Log()
    {
        try
        {
            ProcessState.RegisterReset(ResetState);
            Application.LogMessageReceivedThreaded += LogConsole_MultiThread;
        }
        catch (Exception e)
        {
            Console.WriteLine("Log Static Constructor Failed!");
            Console.WriteLine(e);
        }
    }

    protected Log() { }

    /// <summary>The lowest level that is written.</summary>
    public static LogLevel LogLevel { get; set; } = LogLevel.Info;

    public static bool IsEditor { get; set; }

    /// <summary>Subscribers to every engine log message (invoked under a lock, on the logging thread).</summary>
    public static event Application.LogCallback? LogCallbackEvent
    {
        add { lock (s_callbackLock) s_logCallbackEvent += value; }
        remove { lock (s_callbackLock) s_logCallbackEvent -= value; }
    }

    /// <summary>Raised with the message of every error.</summary>
    public static event Action<string>? LogErrorEvent;

    /// <summary>On: every engine log message (from any thread) is appended to today's log file.</summary>
    public static bool IsLogFile
    {
        get => s_isLogFile;
        set
        {
            if (s_isLogFile == value) return;
            s_isLogFile = value;
            if (value) Application.LogMessageReceivedThreaded += LogFileCallbackHandler;
            else Application.LogMessageReceivedThreaded -= LogFileCallbackHandler;
        }
    }

    public static void AddLogCallback(Application.LogCallback callback) => LogCallbackEvent += callback;

    public static void RemoveLogCallback(Application.LogCallback callback) => LogCallbackEvent -= callback;

    public static void Trace(string format, params object?[] args) => DoLog(LogLevel.Trace, format, args);

    public static void Debug(string format, params object?[] args) => DoLog(LogLevel.Debug, format, args);

    public static void Info(string format, params object?[] args) => DoLog(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => DoLog(LogLevel.Warning, format, args);

    public static void LogWarning(string format, params object?[] args) => DoLog(LogLevel.Warning, format, args);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Error(string format, params object?[] args) => LogErrorWithStack(Format(format, args), 2);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void LogError(string format, params object?[] args) => LogErrorWithStack(Format(format, args), 2);

    /// <summary>Joins the values with ", " and writes them at level Info.</summary>
    public static void Logs(params object?[] values) =>
        DoLog(LogLevel.Info, string.Join(", ", values.Select(v => v?.ToString() ?? "null")), []);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var sb = new StringBuilder();
        sb.AppendFormat(CultureInfo.InvariantCulture, "Exception: {0}", exception.Message);
        if (exception.InnerException is { } inner) sb.AppendFormat(CultureInfo.InvariantCulture, " InnerException: {0}", inner.Message);
        sb.Append(" , ").Append(exception.StackTrace);
        LogErrorWithStack(sb.ToString(), 2);
    }

    /// <summary>Writes an error with the caller's frame <paramref name="stack"/> levels up, then raises <see cref="LogErrorEvent"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void LogErrorWithStack(string err = "", int stack = 2)
    {
        var (file, line, method) = Frame(stack);
        var where = string.Format(CultureInfo.InvariantCulture, "{0}:{1}\t{2}", file, line, method);
        Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "[ERROR]{0}\n\n{1}", err, where));
        LastErrorLocation = where;
        DoLog(LogLevel.Error, err, []);
        LogErrorEvent?.Invoke(err);
    }

    /// <summary>"file:line\tmethod" of the last error written through <see cref="LogErrorWithStack"/>.</summary>
    public static string? LastErrorLocation { get; private set; }

    /// <summary>"file:line\tmethod" of the frame <paramref name="stack"/> levels above the caller.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string GetTopStack(int stack = 2)
    {
        var (file, line, method) = Frame(stack);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}\t{2}", file, line, method);
    }

    /// <summary>The decorated line: local time, message, then the rule.</summary>
    public static string Decorate(string message) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]{1}\n\n{2}\n\n", DateTime.Now.ToString("HH:mm:ss.ffff", CultureInfo.InvariantCulture), message, Rule);

    /// <summary>Forwards engine log messages to <see cref="LogCallbackEvent"/>; safe from any thread.</summary>
    public static void LogConsole_MultiThread(string condition, string stackTrace, LogType type)
    {
        lock (s_callbackLock)
        {
            s_logCallbackEvent?.Invoke(condition, stackTrace, type);
        }
    }

    /// <summary>Appends an engine log message to today's log file; safe from any thread.</summary>
    public static void LogFileCallbackHandler(string condition, string stackTrace, LogType type)
    {
        try
        {
            LogToFile(condition + "\n" + stackTrace + "\n\n");
        }
        catch (Exception e)
        {
            try
            {
                LogToFile(string.Format(CultureInfo.InvariantCulture, "LogFileError: {0}, {1}", condition, e.Message));
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("LogFileError: " + inner.Message);
            }
        }
    }

    /// <summary>Appends text to today's log file under "logs/" in the persistent data directory.</summary>
    public static void LogToFile(string text)
    {
        var path = GetLogPath();
        lock (s_fileLock)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
        }
    }

    public static string GetLogPath()
    {
        var now = DateTime.Now;
        return Path.Combine(Application.PersistentDataPath, "logs", string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}_{2}.log", now.Year, now.Month, now.Day));
    }

    public static bool HasLogFile() => File.Exists(GetLogPath());

    internal static void DoLog(LogLevel level, string format, object?[]? args)
    {
        if (LogLevel > level) return;
        var message = args is { Length: > 0 } ? Format(format, args) : format;
        var line = Decorate(message);
        switch (level)
        {
            case LogLevel.Trace:
            case LogLevel.Warning:
                Engine.Debug.Write(LogType.Warning, line, new StackTrace(2, true).ToString());
                break;
            case LogLevel.Error:
                Engine.Debug.Write(LogType.Error, line, new StackTrace(2, true).ToString());
                break;
            default:
                Engine.Debug.Write(LogType.Log, line, string.Empty);
                break;
        }
    }

    internal static string Format(string format, object?[]? args)
    {
        if (args is null || args.Length == 0) return format ?? string.Empty;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }

    /// <summary>
    /// The frame <paramref name="stack"/> levels above the caller of this class's public member (1 is that
    /// caller). A frame of a script call (bridge code without a file) is named by the script's chunk and line.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (string File, int Line, string Method) Frame(int stack)
    {
        // +2: this method and the public member that called it.
        var frame = new StackFrame(stack + 1, true);
        var method = frame.GetMethod();
        var file = frame.GetFileName();
        if (file is null && ScriptLocation?.Invoke() is { } script) return (script.File, script.Line, script.Function);
        return (file ?? "?", frame.GetFileLineNumber(), method is null ? "?" : method.DeclaringType?.Name + "." + method.Name);
    }

    /// <summary>Where the running script is (chunk, line, function) while it calls into the framework; null otherwise.</summary>
    internal static Func<(string File, int Line, string Function)?>? ScriptLocation { get; set; }

    /// <summary>When false: "Assert Failed! " and the message go to the error log with the caller's line, and an error is raised.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Assert(bool condition, string? msg = null, params object?[] args)
    {
        if (condition) return;
        var text = "Assert Failed! " + (string.IsNullOrEmpty(msg) ? string.Empty : Format(msg, args));
        LogErrorWithStack(text, 2);
        throw new AssertFailedException(text);
    }

    /// <summary>True when the object is present; else logs "[!!!]" and the message (or "[Check Null] Failed!") with the caller's line.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static bool Check(object? obj, string? msg = null, params object?[] args)
    {
        if (obj is not null && obj is not EngineObject { IsDestroyed: true }) return true;
        LogErrorWithStack(string.IsNullOrEmpty(msg) ? "[Check Null] Failed!" : "[!!!]" + Format(msg, args), 2);
        return false;
    }

    private static void ResetState()
    {
        LogLevel = LogLevel.Info;
        IsLogFile = false;
        lock (s_callbackLock) s_logCallbackEvent = null;
        LogErrorEvent = null;
        Application.LogMessageReceivedThreaded += LogConsole_MultiThread;
    }
}
