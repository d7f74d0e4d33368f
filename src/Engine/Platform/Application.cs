using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Platform facts, folders, frame-rate and sleep settings, quit and pause, and the log callbacks.</summary>
public static class Application
{
    private static readonly object s_logLock = new();
    // Until a host applies its configuration nothing is created on disk: the defaults may name folders
    // that the host's options replace.
    private static State s = new(new ApplicationConfig(), createFolders: false);

    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    /// <summary>Log messages delivered on the main thread (messages from other threads arrive at the end of a frame).</summary>
    public static event LogCallback? LogMessageReceived;

    /// <summary>Log messages delivered on the thread that logged them, one at a time.</summary>
    public static event LogCallback? LogMessageReceivedThreaded
    {
        add { lock (s_logLock) s_threaded += value; }
        remove { lock (s_logLock) s_threaded -= value; }
    }

    private static LogCallback? s_threaded;

    /// <summary>Raised once when the application quits, before behaviours get their quit call.</summary>
    public static event Action? Quitting;

    /// <summary>Raised with true when the application is paused and false when it resumes.</summary>
    public static event Action<bool>? Paused;

    public static RuntimePlatform Platform => s.Config.Platform;

    public static bool IsEditor => false;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsDevelopmentBuild => s.Config.IsDevelopmentBuild;

    public static string ProductName => "Mirel";

    /// <summary>Engine version.</summary>
    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>Folder of the application's data; on desktop the executable's folder.</summary>
    public static string DataPath => s.DataPath;

    public static string StreamingAssetsPath => s.StreamingAssetsPath;

    public static string PersistentDataPath => s.PersistentDataPath;

    public static string TemporaryCachePath => s.TemporaryCachePath;

    /// <summary>Folder of the built-in resources.</summary>
    public static string ResourcesPath => s.ResourcesPath;

    /// <summary>Frames per second the host aims at; -1 leaves it to the platform default (60).</summary>
    public static int TargetFrameRate { get => s.TargetFrameRate; set => s.TargetFrameRate = value; }

    /// <summary>Screen sleep time-out in seconds, or <see cref="SleepTimeout.NeverSleep"/>.</summary>
    public static int SleepTimeoutSeconds { get => s.SleepTimeout; set => s.SleepTimeout = value; }

    /// <summary>
    /// How the internet is reached: the platform's network state (an operational interface other than
    /// loopback and tunnels; a mobile broadband interface alone counts as mobile data), unless a host or a
    /// test set a fixed value.
    /// </summary>
    public static NetworkReachability InternetReachability { get => s.Reachability ?? NetworkState.Reachability(); set => s.Reachability = value; }

    public static string DeviceModel => s.Config.DeviceModel ?? $"{System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})";

    public static string DeviceName => Environment.MachineName;

    /// <summary>A stable identifier of this device (derived from the machine id, or made once and stored).</summary>
    public static string DeviceUniqueIdentifier => s.DeviceId ??= s.Config.DeviceUniqueIdentifier ?? MakeDeviceId();

    public static string GraphicsDeviceName { get => s.GraphicsDeviceName; set => s.GraphicsDeviceName = value ?? string.Empty; }

    public static string GraphicsDeviceVersion { get => s.GraphicsDeviceVersion; set => s.GraphicsDeviceVersion = value ?? string.Empty; }

    public static bool IsQuitting => s.Quitting;

    public static bool QuitRequested => s.QuitRequested;

    public static int ExitCode => s.ExitCode;

    public static bool IsPaused => s.IsPaused;

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        s.QuitRequested = true;
        s.ExitCode = exitCode;
    }

    /// <summary>Runs the quit: the <see cref="Quitting"/> event, then every behaviour's quit call. Once only.</summary>
    public static void RunQuit()
    {
        if (s.Quitting) return;
        s.Quitting = true;
        try { Quitting?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
        EngineWorld.Current.BroadcastQuit();
    }

    /// <summary>Pauses or resumes the application (window minimised or restored).</summary>
    public static void SetPaused(bool paused)
    {
        if (s.IsPaused == paused) return;
        s.IsPaused = paused;
        try { Paused?.Invoke(paused); } catch (Exception e) { Debug.LogException(e); }
        EngineWorld.Current.BroadcastPause(paused);
    }

    internal static void RaiseLog(string message, string stackTrace, LogType type)
    {
        lock (s_logLock)
        {
            try { s_threaded?.Invoke(message, stackTrace, type); } catch (Exception e) { Console.Error.WriteLine(e); }
        }

        var main = LogMessageReceived;
        if (main is null) return;
        if (MainThread.IsMainThread)
        {
            try { main(message, stackTrace, type); } catch (Exception e) { Console.Error.WriteLine(e); }
        }
        else
        {
            EngineWorld.Current.Post(() => LogMessageReceived?.Invoke(message, stackTrace, type));
        }
    }

    /// <summary>Applies a host's configuration; part of <see cref="ProcessState.Reset"/>.</summary>
    internal static void Reset(ApplicationConfig config)
    {
        s = new State(config);
        LogMessageReceived = null;
        lock (s_logLock) s_threaded = null;
        Quitting = null;
        Paused = null;
    }

    private static string MakeDeviceId()
    {
        string? seed = null;
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p)) { seed = File.ReadAllText(p).Trim(); break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        if (string.IsNullOrEmpty(seed))
        {
            var file = Path.Combine(PersistentDataPath, "device-id");
            try
            {
                if (File.Exists(file)) seed = File.ReadAllText(file).Trim();
                if (string.IsNullOrEmpty(seed))
                {
                    seed = Guid.NewGuid().ToString("N");
                    Directory.CreateDirectory(PersistentDataPath);
                    File.WriteAllText(file, seed);
                }
            }
            catch (IOException) { seed ??= Environment.MachineName; }
            catch (UnauthorizedAccessException) { seed ??= Environment.MachineName; }
        }

        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("Mirel:" + seed)));
    }

    private static string Slashes(string p) => p.Replace('\\', '/').TrimEnd('/');

    private sealed class State
    {
        public State(ApplicationConfig config, bool createFolders = true)
        {
            Config = config;
            var paths = config.Paths;
            DataPath = Slashes(paths.DataPath ?? AppContext.BaseDirectory);
            StreamingAssetsPath = Slashes(paths.StreamingAssetsPath ?? Path.Combine(DataPath, "StreamingAssets"));
            PersistentDataPath = Slashes(paths.PersistentDataPath ?? ApplicationPaths.DefaultPersistentDataPath());
            TemporaryCachePath = Slashes(paths.TemporaryCachePath ?? ApplicationPaths.DefaultTemporaryCachePath());
            ResourcesPath = Slashes(paths.ResourcesPath ?? Path.Combine(DataPath, "Resources"));
            Reachability = config.Reachability;
            // Not for the placeholder state before any host is set up: a tool that never opts in keeps its umask.
            if (config.PrivateFiles && createFolders) PrivateFiles.Apply();
            foreach (var dir in createFolders ? new[] { PersistentDataPath, TemporaryCachePath } : [])
            {
                try
                {
                    if (config.PrivateFiles) PrivateFiles.CreateDirectory(dir);
                    else Directory.CreateDirectory(dir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine("Cannot create " + dir + ": " + e.Message); }
            }
        }

        public readonly ApplicationConfig Config;
        public readonly string DataPath, StreamingAssetsPath, PersistentDataPath, TemporaryCachePath, ResourcesPath;
        public int TargetFrameRate = -1;
        public int SleepTimeout = Engine.SleepTimeout.SystemSetting;
        public NetworkReachability? Reachability;
        public string? DeviceId;
        public string GraphicsDeviceName = "Null Device";
        public string GraphicsDeviceVersion = "NullGfxDevice 1.0";
        public bool Quitting, QuitRequested, IsPaused;
        public int ExitCode;
    }
}
