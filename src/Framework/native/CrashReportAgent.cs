using System.Globalization;
using System.Text;
using Engine;

namespace Orvex;

/// <summary>
/// The crash-report agent: once its handler is on, every unhandled exception of the process and every exception
/// that the engine logs (a behaviour or routine that raised) is written as one text file under "crashes/" in the
/// persistent data folder. Nothing leaves the device. The same exception is written once per run, and at most
/// <see cref="MaxReportsPerRun"/> reports are written per run; only the newest <see cref="MaxKeptReports"/> files are kept.
/// </summary>
public static class CrashReportAgent
{
    public const int MaxReportsPerRun = 20;

    public const int MaxKeptReports = 50;

    /// <summary>Folder of the reports inside the persistent data folder.</summary>
    public const string FolderName = "crashes";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_written = new(StringComparer.Ordinal);
    private static readonly Application.LogCallback s_onLog = OnLog;
    private static readonly UnhandledExceptionEventHandler s_onUnhandled = OnUnhandled;
    private static string? s_appId;
    private static bool s_enabled;
    private static int s_count;
    private static int s_sequence;

    static CrashReportAgent() => ProcessState.RegisterReset(Reset);

    public static bool IsDebugMode { get; private set; }

    public static bool IsEnabled => s_enabled;

    public static string? AppId => s_appId;

    /// <summary>Source of report times (tests set a fixed one).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The folder the reports go to.</summary>
    public static string ReportFolder => Path.Combine(Application.PersistentDataPath, FolderName);

    /// <summary>Debug mode also writes every report's path and text to the log.</summary>
    public static void ConfigDebugMode(bool isDebug) => IsDebugMode = isDebug;

    public static void InitWithAppId(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        s_appId = appId;
    }

    /// <summary>Switches the handler on (once; it stays on for the run).</summary>
    public static void EnableExceptionHandler()
    {
        lock (s_lock)
        {
            if (s_enabled) return;
            s_enabled = true;
        }

        Application.LogMessageReceivedThreaded += s_onLog;
        AppDomain.CurrentDomain.UnhandledException += s_onUnhandled;
    }

    /// <summary>Writes a report for an exception now; returns its file, or null when it was written before or the limit is reached.</summary>
    public static string? Report(Exception exception, string source)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return Write(exception.GetType().FullName + ": " + exception.Message, exception.ToString(), source);
    }

    private static void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        Write(condition, stackTrace, "logged exception");
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) Report(ex, e.IsTerminating ? "unhandled exception (terminating)" : "unhandled exception");
    }

    private static string? Write(string message, string stack, string source)
    {
        string path;
        lock (s_lock)
        {
            if (s_count >= MaxReportsPerRun || !s_written.Add(message + "\n" + stack)) return null;
            s_count++;
            var now = Clock.GetLocalNow();
            var folder = ReportFolder;
            path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "crash_{0:yyyyMMdd_HHmmss_fff}_{1}.txt", now, ++s_sequence));
            var text = new StringBuilder()
                .Append("App: ").AppendLine(s_appId ?? "(not set)")
                .Append("Time: ").AppendLine(now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture))
                .Append("Source: ").AppendLine(source)
                .Append("Platform: ").AppendLine(Application.Platform.ToString())
                .Append("Version: ").AppendLine(Application.Version)
                .Append("Device: ").AppendLine(Application.DeviceModel)
                .AppendLine()
                .AppendLine(message)
                .AppendLine(stack)
                .ToString();
            try
            {
                Directory.CreateDirectory(folder);
                var temp = path + ".tmp";
                File.WriteAllText(temp, text, Encoding.UTF8);
                File.Move(temp, path, overwrite: true);
                Prune(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Crash report could not be written: " + e.Message);
                return null;
            }

            if (IsDebugMode) Console.Error.WriteLine("Crash report " + path + Environment.NewLine + text);
        }

        // Logged outside the lock: the log raises the callbacks that lead back here.
        if (IsDebugMode) Log.Info("Crash report written: " + path);
        return path;
    }

    private static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "crash_*.txt");
        if (files.Length <= MaxKeptReports) return;
        foreach (var old in files.OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).Skip(MaxKeptReports))
        {
            try { File.Delete(old); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Reset()
    {
        AppDomain.CurrentDomain.UnhandledException -= s_onUnhandled;
        lock (s_lock)
        {
            s_enabled = false;
            s_written.Clear();
            s_count = 0;
            s_appId = null;
        }

        IsDebugMode = false;
        Clock = TimeProvider.System;
    }
}
