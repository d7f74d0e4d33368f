using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// The module host: at creation it checks write access and logs the platform (development builds), then
/// runs the stages before-init, modules (one after another) and game-start, each waiting for the last.
/// </summary>
public partial class AppEngine : Behaviour
{
    private const string Separator84 = "====================================================================================";

    /// <summary>
    /// Registers the reset before the first use of this class. A static member added later needs a
    /// line in ResetStatics too, or its value survives the reset.
    /// </summary>
    static AppEngine() => ProcessState.RegisterReset(ResetStatics);

    /// <summary>Whether the running build is a development build; set at creation.</summary>
    public static bool IsDebugBuild { get; private set; }

    /// <summary>True when the application package's folder is writable.</summary>
    public static bool IsRootUser;

    /// <summary>The live host.</summary>
    public static AppEngine? EngineInstance { get; private set; }

    public static EngineConfigs? _engineConfigs;

    public bool ShowFps;

    /// <summary>
    /// Set by New after AddComponent and asserted in Start, so a host attached directly with
    /// AddComponent raises there.
    /// </summary>
    public bool _isNewByStatic;

    public IList<IModuleInitable> GameModules { get; private set; } = [];

    public IAppEntry? AppEntry { get; private set; }

    /// <summary>
    /// The stage flags mark that a stage has begun, not that it has ended, and they stay true
    /// afterwards: during game-start, IsBeforeInit, IsOnInit and IsStartGame are all true. IsInited
    /// alone marks completion.
    /// </summary>
    public bool IsBeforeInit { get; private set; }

    public bool IsOnInit { get; private set; }

    public bool IsStartGame { get; private set; }

    public bool IsInited { get; private set; }

    public static AppEngine New(SceneObject sceneObjectToAttach, IAppEntry? entry, IList<IModuleInitable> modules)
    {
        Debuger.Assert(sceneObjectToAttach is not null && !sceneObjectToAttach.IsDestroyed, "AppEngine.New needs a scene object");
        Debuger.Assert(modules is not null, "AppEngine.New needs a module list");
        var engine = sceneObjectToAttach!.AddComponent<AppEngine>();
        engine._isNewByStatic = true;
        engine.GameModules = modules!;
        engine.AppEntry = entry;
        return engine;
    }

    /// <summary>
    /// Copies the array into a new list; a null array is passed on as null so that the assertion in
    /// the other overload reports it.
    /// </summary>
    public static AppEngine New(SceneObject sceneObjectToAttach, params IModuleInitable[] modules) =>
        New(sceneObjectToAttach, null, modules is null ? null! : [.. modules]);

    /// <summary>A setting's text, or null; when null and <paramref name="showLog"/>, logs the miss.</summary>
    public static string? GetConfig(string section, string key, bool showLog = true)
    {
        // Asks for null instead of an exception, so a miss can be logged here or, with showLog
        // false, passed over silently.
        var value = PreloadConfigs("AppConfigs", false).GetConfig(section, key, false);
        if (value is null && showLog) Log.Error("Cannot get config, section: {0}, key: {1}", section, key);
        return value;
    }

    /// <summary>
    /// The enum member's name is the key text, so renaming a member changes which setting is looked
    /// up.
    /// </summary>
    public static string? GetConfig(OrvexDefaultConfigs cfg) => GetConfig("Orvex", cfg.ToString(), true);

    /// <summary>The cached settings; loads and parses the packaged text resource the first time or when forced.</summary>
    public static EngineConfigs PreloadConfigs(string fileName = "AppConfigs", bool forceReload = false)
    {
        // The cache ignores fileName: after loading "A", a call for "B" still returns A's settings
        // unless forceReload is true.
        if (_engineConfigs is not null && !forceReload) return _engineConfigs;
        // A missing resource gives null text, which EngineConfigs accepts and answers with its
        // defaults alone.
        var text = Resources.Load<TextAsset>(fileName)?.Text;
        _engineConfigs = new EngineConfigs(text);
        return _engineConfigs;
    }

    /// <summary>Initialises the modules in list order, each after the previous one is done.</summary>
    public IEnumerator DoInitModules(IList<IModuleInitable> modules)
    {
        // Being inside an iterator, this check runs when the routine is first advanced, not when
        // DoInitModules is called.
        ArgumentNullException.ThrowIfNull(modules);
        foreach (var module in modules)
        {
            double start = 0;
            long memBefore = 0;
            if (IsDebugBuild)
            {
                start = EngineWorld.Current.ClockSource.Now;
                memBefore = GC.GetTotalMemory(false);
            }

            // Waiting on the started routine is what keeps list order: a module may rely on those
            // before it having finished Init.
            yield return StartRoutine(module.Init());
            if (IsDebugBuild)
            {
                // No collection is forced, so garbage counts as used memory and DiffMem can be
                // negative if a collection happened during Init.
                long memNow = GC.GetTotalMemory(false);
                Log.Info("Init Module: #{0}# Time:{1}, DiffMem:{2}, NowMem:{3}", module.GetType().Name,
                    EngineWorld.Current.ClockSource.Now - start, memNow - memBefore, memNow);
            }
        }
    }

    protected override void Awake()
    {
        // Must come before Init, which reads IsDebugBuild to decide on the platform log.
        IsDebugBuild = Application.IsDevelopmentBuild;
        ShowFps = IsDebugBuild;
        // A second live host is logged but not stopped: it becomes EngineInstance and runs its own
        // stages. A destroyed predecessor is replaced without a message.
        if (EngineInstance is not null && !EngineInstance.IsDestroyed) Log.Error("Duplicated Instance Engine!!!");
        EngineInstance = this;
        Init();
    }

    protected override IEnumerator? Start()
    {
        Debuger.Assert(_isNewByStatic, "AppEngine must be created through AppEngine.New");
        return null;
    }

    private void Init()
    {
        IsRootUser = HasWriteAccess(Application.DataPath);
        if (IsDebugBuild)
        {
            Log.Info(Separator84);
            Log.Info("Application.Platform = {0}", Application.Platform);
            Log.Info("Application.DataPath = {0} , WritePermission: {1}", Application.DataPath, HasWriteAccess(Application.DataPath));
            Log.Info("Application.StreamingAssetsPath = {0} , WritePermission: {1}", Application.StreamingAssetsPath, HasWriteAccess(Application.StreamingAssetsPath));
            Log.Info("Application.PersistentDataPath = {0} , WritePermission: {1}", Application.PersistentDataPath, HasWriteAccess(Application.PersistentDataPath));
            Log.Info("Application.TemporaryCachePath = {0} , WritePermission: {1}", Application.TemporaryCachePath, HasWriteAccess(Application.TemporaryCachePath));
            Log.Info("Application.Version = {0}", Application.Version);
            Log.Info("Application.DeviceModel = {0}", Application.DeviceModel);
            Log.Info("Application.DeviceUniqueIdentifier = {0}", Application.DeviceUniqueIdentifier);
            Log.Info("Application.GraphicsDeviceName = {0}", Application.GraphicsDeviceName);
            Log.Info("Application.GraphicsDeviceVersion = {0}", Application.GraphicsDeviceVersion);
            Log.Info(Separator84);
        }

        // Outside the condition above, so release builds log the graphics device as well.
        Log.Info("Application.GraphicsDeviceName = {0}", Application.GraphicsDeviceName);
        Log.Info("Application.GraphicsDeviceVersion = {0}", Application.GraphicsDeviceVersion);
        StartRoutine(DoInit());
    }

    private IEnumerator DoInit()
    {
        yield return null; // lets New store GameModules and AppEntry
        IsBeforeInit = true;
        if (AppEntry is not null) yield return StartRoutine(AppEntry.OnBeforeInit());
        IsOnInit = true;
        yield return StartRoutine(DoInitModules(GameModules));
        IsStartGame = true;
        if (AppEntry is not null) yield return StartRoutine(AppEntry.OnGameStart());
        IsInited = true;
    }

    /// <summary>
    /// Whether files can be created in the folder; any failure is false. On Unix the system is asked (nothing is
    /// written, so a run never writes outside its data folder); elsewhere a probe file is created and removed.
    /// </summary>
    public static bool HasWriteAccess(string folder)
    {
        try
        {
            return PrivateFiles.IsWritableFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static void ResetStatics()
    {
        IsDebugBuild = false;
        IsRootUser = false;
        EngineInstance = null;
        _engineConfigs = null;
        RenderWatcher = null;
    }
}
