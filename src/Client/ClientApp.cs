using Engine;
using Engine.RaylibBackend;
using Orvex;

namespace Mirel.Client;

/// <summary>Builds the host for the options, loads the first scene and runs the frames.</summary>
public static class ClientApp
{
    public static int Run(ClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.Headless && !RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine("Mirel: no display to open a window on. Set DISPLAY (for example run under xvfb-run) or pass --headless.");
            return 2;
        }

        var config = new ApplicationConfig
        {
            IsDevelopmentBuild = options.Dev,
            // With --data-dir everything the client writes stays in that folder, its temporary files too.
            Paths = options.DataDir is null
                ? new ApplicationPaths()
                : new ApplicationPaths { PersistentDataPath = Path.GetFullPath(options.DataDir), TemporaryCachePath = Path.Combine(Path.GetFullPath(options.DataDir), "Cache") },
        };
        var window = options.Headless ? null : new RaylibWindow(options.WindowSize is { } size
            ? new WindowOptions { Title = "Mirel", Width = Math.Max(size.Width, MinWindowWidth), Height = Math.Max(size.Height, MinWindowHeight), MinWidth = MinWindowWidth, MinHeight = MinWindowHeight }
            : new WindowOptions { Title = "Mirel", MinWidth = MinWindowWidth, MinHeight = MinWindowHeight });
        var host = new RealtimeHost(config, window);
        EmbeddedServiceLink? servers = null;
        // Registered before the servers publish anything, so a signal at any point still removes it.
        using var signals = new ShutdownSignals(() => servers?.Dispose());
        // The dev servers start (in their own process) while the window opens: neither waits for the other.
        Exception? serverError = null;
        var serverStart = new Thread(() =>
        {
            try { servers = EmbeddedServiceLink.Start(options.GameServer, options.ContentUrl, options.Dev, options.Autoplay > 0); }
            catch (Exception e) { serverError = e; }
        }) { IsBackground = true, Name = "Dev servers start" };
        serverStart.Start();
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            serverStart.Join();
            servers?.Dispose();
            Console.Error.WriteLine("Mirel: " + e.Message);
            return 2;
        }

        // The daily log file under the data folder, unless the settings turn it off.
        Log.IsLogFile = AppEngine.GetConfig("Mirel.Client", "LogFile", false) != "0";

        serverStart.Join();
        if (serverError is ArgumentException or IOException or System.Net.Sockets.SocketException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Mirel: " + serverError.Message);
            window?.Dispose();
            return 2;
        }

        if (serverError is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(serverError);

        using var _ = servers;
        GameLaunch.Autoplay = options.Autoplay;
        GameLaunch.ShotDirectory = options.ShotDirectory ?? string.Empty;
        GameLaunch.ResizeShots = options.ResizeShots;
        Tambric.PlainScripts.Directory = options.Dev ? options.LuaDir : null;
        if (options.LuaDir is not null && options.Dev)
        {
            Log.Info("[Client] scripts from {0}", options.LuaDir);
            // Saving a script there reloads it in the running client.
            Tambric.ScriptReloader.Watch();
        }
        // The script profiler: its overlay key in development builds, timing from the start with --profile-lua.
        if (options.Dev || options.ProfileLua is not null) Tambric.ScriptProfiler.Attach(on: options.ProfileLua is not null);
        if (options.Dev) Log.Info("[Client] game server {0}:{1}, content server {2}", ServerEndpoints.GameHost, ServerEndpoints.GamePort, ServerEndpoints.ContentUrl);

        // Texts draw in the baked UI font; a Chinese system font serves characters outside it.
        if (window is not null) window.DefaultFont = Resources.Load<Font>(UIFontResource);
        var demo = options.DemoUI && !options.DemoScene ? LoadDemoScene() : null;
        var scene = options.DemoScene ? new SceneObject("Demo Scene").AddComponent<DemoScene>() : null;
        if (demo is null && scene is null) LoadFirstScene();
        // With --exit-when-inited a demo run stops once its window is up, a game run once start-up is done.
        // A game run also stops when the scripts finish it (--autoplay): that frame is the screenshot.
        Func<bool> stop = !options.ExitWhenInited ? () => GameLaunch.IsFinished
            : demo is not null ? () => demo.IsReady
            : scene is not null ? () => scene.IsReady
            : () => AppEngine.EngineInstance?.IsInited == true;
        int code = host.Run(options.Frames, stop, options.Screenshot);
        if (options.ProfileLua is not null && Tambric.ScriptProfiler.Current is { } profiler) profiler.WriteReport(options.ProfileLua);
        return GameLaunch.IsFinished && code == 0 ? GameLaunch.ExitCode : code;
    }

    /// <summary>
    /// The smallest window: below it the discards' faces (the smallest tiles the table shows) get too small to tell
    /// apart. The window does not shrink further; a smaller --window-size opens at this size.
    /// </summary>
    public const int MinWindowWidth = 800, MinWindowHeight = 600;

    /// <summary>The built-in bitmap font of the UI (baked by the content tool).</summary>
    public const string UIFontResource = "fonts/ui";

    /// <summary>The demo scene: the UI root and the demo window.</summary>
    public static DemoWindow LoadDemoScene() => new SceneObject("Demo").AddComponent<DemoWindow>();

    /// <summary>The first scene: the start-up object and the splash.</summary>
    public static void LoadFirstScene()
    {
        var first = new SceneObject("StartUp");
        first.AddComponent<StartUp>();
        first.AddComponent<SplashScreen>();
    }
}
