/*
 * Holds the root paths and loading settings that name lookup and the loaders read. They sit in one
 * PathState object, which S builds on first read from the engine's platform, its folders and the
 * AppEngine settings; most static properties only forward to it. Lookup appends a relative name
 * directly to a root, so the roots it uses end in a slash. Nothing here locks, so the first read
 * belongs on the main thread, as HotBytesLoader arranges before it queues a worker.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Orvex;

/// <summary>
/// Resolves resource names relative to the content root to the installed (document) copy or the packaged
/// (in-app) copy, reads packaged bytes, and drives the loaders' collection every frame.
/// Paths are fixed when the class is first used.
/// </summary>
public partial class KResourceModule : Behaviour
{
    private static PathState? s_state;

    /// <summary>
    /// The reset drops paths and settings together, so the next read of S starts again from the
    /// defaults. The Android delegates are cleared too and must be set again before packaged files
    /// can be found.
    /// </summary>
    static KResourceModule() => ProcessState.RegisterReset(() =>
    {
        s_state = null;
        _Instance = null;
        AndroidAssetExists = null;
        AndroidAssetBytes = null;
    });

    /// <summary>
    /// Tells which copy GetResourceFullPath chose; Invalid comes with a null path.
    /// </summary>
    public enum GetResourceFullPathType
    {
        Invalid = 0,
        InApp = 1,
        InDocument = 2,
    }

    /// <summary>
    /// The order matters: the log helpers compare LogLevel with &gt;=, so ShowDetail (2) also logs
    /// load times.
    /// </summary>
    public enum LoadingLogLevel
    {
        None = 0,
        ShowTime = 1,
        ShowDetail = 2,
    }

    public bool LoadManifest;

    public bool PreLoadManifest;

    /// <summary>Reads whether a file exists inside the Android package (set by the Android plug-in).</summary>
    public static Func<string, bool>? AndroidAssetExists { get; set; }

    /// <summary>Reads a file inside the Android package (set by the Android plug-in).</summary>
    public static Func<string, byte[]>? AndroidAssetBytes { get; set; }

    /// <summary>
    /// Setting this does not rebuild the paths: BundlesPathRelative keeps the folder name computed
    /// at initialization, while BuildPlatformName and TextureScale follow the new value.
    /// </summary>
    public static KResourceQuality Quality { get => S.Quality; set => S.Quality = value; }

    public static bool LoadByQueue { get => S.LoadByQueue; set => S.LoadByQueue = value; }

    public static int LogLevel { get => S.LogLevel; set => S.LogLevel = value; }

    /// <summary>
    /// GetResourceFullPath considers the document copy only under PersistentDataPathPriority; with
    /// another value it looks at the in-app copy alone.
    /// </summary>
    public static KResourcePathPriorityType ResourcePathPriorityType { get => S.Priority; set => S.Priority = value; }

    public static Func<string, string>? CustomGetResourcesPath { get => S.CustomGetResourcesPath; set => S.CustomGetResourcesPath = value; }

    public static string persistentDataPath => S.PersistentDataPath;

    public static string ApplicationPath => S.ApplicationPath;

    public static string ProductPathWithProtocol => S.ProductPathWithProtocol;

    public static string ProductPathWithoutFileProtocol => S.ProductPathWithoutFileProtocol;

    /// <summary>
    /// Assigning this changes only the URL form of document paths; existence checks and plain paths
    /// use DocumentResourcesPathWithoutFileProtocol.
    /// </summary>
    public static string DocumentResourcesPath { get => S.DocumentResourcesPath; set => S.DocumentResourcesPath = value; }

    public static string BundlesPathRelative => S.BundlesPathRelative;

    public static string BundlesLuaPath => S.BundlesLuaPath;

    /// <summary>The content folder of the editor: there is no editor, so it is empty.</summary>
    public static string ProductRelPath => string.Empty;

    public static string EditorProductFullPath => string.Empty;

    public static string EditorAssetBundleFullPath => string.Empty;

    public static bool IsEditorLoadAsset => false;

    public static string FileProtocol => GetFileProtocol();

    public static string DocumentResourcesPathWithoutFileProtocol => S.PersistentDataPath + "/";

    public static string TemporaryResPath => S.PersistentDataPath + "/Temporary/";

    /// <summary>The content version record.</summary>
    public static string ResConfig => BundlesPathRelative + "ResConfig.json";

    public static string BundlesDirName => AppEngine.GetConfig("Orvex", "StreamingBundlesFolderName") ?? string.Empty;

    /// <summary>
    /// Float division by the enum's number: a quality numbered 2 gives 0.5.
    /// </summary>
    public static float TextureScale => 1f / (int)Quality;

    public static string BuildPlatformName => GetBuildPlatformName();

    public static string GetAppDataPath() => S.PersistentDataPath;

    public static string GetFileProtocol() =>
        Application.Platform == RuntimePlatform.WindowsPlayer ? "file:///" : "file://";

    /// <summary>The platform's content folder name, with the quality appended when it is not Sd.</summary>
    public static string GetBuildPlatformName()
    {
        string name = Application.Platform switch
        {
            RuntimePlatform.OSXPlayer => "MacOS",
            RuntimePlatform.WindowsPlayer => "Windows",
            RuntimePlatform.LinuxPlayer => "Linux",
            RuntimePlatform.IPhonePlayer => "iOS",
            RuntimePlatform.Android => "Android",
            _ => Unsupported(),
        };
        if (Quality != KResourceQuality.Sd) name += Quality.ToString().ToUpperInvariant();
        return name;
    }

    private static string Unsupported()
    {
        Debuger.Assert(false, "Unsupported platform: {0}", Application.Platform);
        return string.Empty;
    }

    private static PathState S => s_state ??= InitResourcePath();

    private static PathState InitResourcePath()
    {
        var s = new PathState { PersistentDataPath = Application.PersistentDataPath };
        // Must be stored before GetBuildPlatformName runs: that method reads Quality through S,
        // which would otherwise call this method again without end.
        s_state = s;
        var bundles = AppEngine.GetConfig("Orvex", "StreamingBundlesFolderName") ?? string.Empty;
        // A folder setting of "Bundles" on Windows gives "Bundles/Windows/"; a missing setting
        // leaves a leading slash, "/Windows/".
        s.BundlesPathRelative = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/", bundles, GetBuildPlatformName());
        s.BundlesLuaPath = string.Format(CultureInfo.InvariantCulture, "{0}/", AppEngine.GetConfig("Tambric.Lua", "LuaPath") ?? string.Empty);
        var protocol = GetFileProtocol();
        s.DocumentResourcesPath = protocol + s.PersistentDataPath + "/";
        var streaming = Application.StreamingAssetsPath;
        var package = Application.DataPath;
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                s.ApplicationPath = "jar:" + protocol + package + "!/assets";
                s.ProductPathWithProtocol = s.ApplicationPath + "/";
                s.ProductPathWithoutFileProtocol = package + "!/assets/";
                break;
            case RuntimePlatform.IPhonePlayer:
                // Going through Uri escapes the URL form (a space becomes %20), while the plain
                // path below keeps the raw characters that file calls need.
                s.ApplicationPath = new Uri(protocol + streaming).AbsoluteUri;
                s.ProductPathWithProtocol = s.ApplicationPath + "/";
                s.ProductPathWithoutFileProtocol = streaming + "/";
                break;
            case RuntimePlatform.WindowsPlayer:
            case RuntimePlatform.OSXPlayer:
            case RuntimePlatform.LinuxPlayer:
                // Forward slashes keep the URL valid and match the separator used when names are
                // appended.
                var sp = streaming.Replace('\\', '/');
                s.ApplicationPath = protocol + package;
                s.ProductPathWithProtocol = protocol + sp + "/";
                s.ProductPathWithoutFileProtocol = sp + "/";
                break;
            default:
                s_state = null;
                Debuger.Assert(false, "Unsupported platform: {0}", Application.Platform);
                break;
        }

        return s;
    }

    /// <summary>
    /// The strings start empty, not null, because the object is already reachable through S while
    /// InitResourcePath is still filling it.
    /// </summary>
    private sealed class PathState
    {
        public KResourceQuality Quality = KResourceQuality.Sd;
        public bool LoadByQueue;
        public int LogLevel = (int)LoadingLogLevel.None;
        public KResourcePathPriorityType Priority = KResourcePathPriorityType.PersistentDataPathPriority;
        public Func<string, string>? CustomGetResourcesPath;
        public string PersistentDataPath = string.Empty;
        public string ApplicationPath = string.Empty;
        public string ProductPathWithProtocol = string.Empty;
        public string ProductPathWithoutFileProtocol = string.Empty;
        public string DocumentResourcesPath = string.Empty;
        public string BundlesPathRelative = string.Empty;
        public string BundlesLuaPath = string.Empty;
    }
}
