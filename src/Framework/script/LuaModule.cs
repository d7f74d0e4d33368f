using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Orvex;

namespace Tambric;

/// <summary>
/// Owns the process's Lua environment: creates it, serves <c>require</c> from the encrypted scripts of the
/// content, registers the built-in modules and the exported classes, requires "Main" as the first module
/// of start-up, and can throw the environment away and start again from "Main".
/// </summary>
public class LuaModule : IModuleInitable
{
    private static readonly string[] DefaultBlackList = ["perf.memory", "perf.profiler", "tdr.tdr", KeraLuaEnv.UtilModuleName];
    private static LuaModule? s_instance;

    static LuaModule()
    {
        // Content (3D models) may carry the notifier that sends pointer events to script behaviours.
        ComponentRegistry.Register<PointerEventNotifier>();
        ProcessState.RegisterReset(ResetState);
    }

    private static void ResetState()
    {
        var old = s_instance;
        s_instance = null;
        old?.luaEnv?.Dispose();
        blackList = [.. DefaultBlackList];
        Runtime = KeraLuaRuntime.Default;
    }

    private LuaModule() => InitLuaEnv();

    /// <summary>The one module, created (with its environment) when first read.</summary>
    public static LuaModule Instance
    {
        get => s_instance ??= new LuaModule();
        set => s_instance = value;
    }

    /// <summary>The interpreter environments come from.</summary>
    /// <summary>The module if it was made already (null before the game root takes it); never makes one.</summary>
    internal static LuaModule? Existing => s_instance;

    public static ILuaRuntime Runtime { get; set; } = KeraLuaRuntime.Default;

    /// <summary>Module names the script loader never answers.</summary>
    public static List<string> blackList = [.. DefaultBlackList];

    public ILuaEnv? luaEnv;

    /// <summary>The environment's global <c>require</c>, captured when the environment is made.</summary>
    public LuaFunction? LuaRequire;

    public double initProgress;

    public double InitProgress => initProgress;

    /// <summary>Waits for the end of the frame, then requires "Main".</summary>
    public IEnumerator Init()
    {
        yield return new WaitForEndOfFrame();
        // Start-up loads the game's modules and first assets in one call: it has a budget of its own.
        if (luaEnv is KeraLuaEnv k) k.WithStartBudget(() => ExecuteScript("Main", out _));
        else ExecuteScript("Main", out _);
    }

    /// <summary>Waits for the end of the frame, makes a new environment and runs <see cref="Init"/> in it.</summary>
    public IEnumerator Restart()
    {
        yield return new WaitForEndOfFrame();
        InitLuaEnv();
        yield return Init();
    }

    /// <summary>Runs <see cref="Restart"/> on the resource module's component.</summary>
    public void RestartLuaEnv() => KResourceModule.Instance.StartRoutine(Restart());

    /// <summary>Disposes the current environment (reporting the script callbacks it still has out) and makes a new one.</summary>
    public void InitLuaEnv()
    {
        if (luaEnv is { IsRunning: true })
        {
            throw new InvalidOperationException("InitLuaEnv cannot replace the environment from inside a script; use RestartLuaEnv.");
        }

        if (luaEnv is not null)
        {
            var record = LuaUtility.Instance.GetRecord();
            foreach (int reference in luaEnv.HeldCallbacks())
            {
                record.TryGetValue(reference, out var traceback);
                Log.Error("{0}======={1}", reference, traceback ?? string.Empty);
            }

            LuaRequire?.Dispose();
            LuaRequire = null;
            luaEnv.Dispose();
            luaEnv = null;
            // Reference numbers start again in the new environment.
            record.Clear();
        }

        var env = Runtime.CreateEnv();
        env.DelegateBridgeCreated = (e, state, reference) => LuaUtility.Instance.RecordDelegateBridge(e, state, reference);
        ScriptExports.ExportAll(env);
        env.AddBuildin("rapidjson", typeof(RapidJson));
        ProtoFastCalls.Register(env);
        LpegModule.Register(env);
        luaEnv = env;
        LuaRequire = env.GetGlobal("require") as LuaFunction ?? throw new LuaException("the script environment has no require");
        env.AddLoader(LoadScript);
    }

    private byte[]? LoadScript(string name) => blackList.Contains(name) ? null : ReadFileWithLuaPath(name);

    public ILuaEnv getEvn() => luaEnv ?? throw new ObjectDisposedException(nameof(LuaModule));

    /// <summary>
    /// Requires the module. <paramref name="ret"/> is its value when it produced one value, else the array of
    /// its values. A script error is raised as <see cref="LuaException"/>.
    /// </summary>
    public bool ExecuteScript(string fileName, out object? ret)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var require = LuaRequire ?? throw new ObjectDisposedException(nameof(LuaModule));
        var results = require.Call(fileName);
        var values = ModuleValues(results);
        ret = values.Length == 1 ? values[0] : values;
        return true;
    }

    /// <summary>The values of a module from what <c>require</c> returned (its value and the loader's data).</summary>
    private static object?[] ModuleValues(object?[] results)
    {
        if (results.Length == 0) return [null];
        if (results.Length >= 2 && results[1] is LuaTable data && data.GetMetaField("__name") as string == "script results")
        {
            long n = data.Get("n") is long count ? count : 1;
            if (n <= 1) return [results[0]];
            var values = new object?[n];
            values[0] = results[0];
            for (int i = 1; i < n; i++) values[i] = data.Get((long)i);
            data.Dispose();
            return values;
        }

        return [results[0]];
    }

    public object? CallScript(string path)
    {
        ExecuteScript(path, out var ret);
        return ret;
    }

    /// <summary>Whether the script exists where <see cref="ReadFileWithLuaPath"/> reads it (plain folder, installed or packaged copy).</summary>
    public bool HasScript(string scriptRelativePath) => PlainScripts.Find(scriptRelativePath) is not null ||
        KResourceModule.IsResourceExist(KResourceModule.BundlesPathRelative + GetScriptPath(scriptRelativePath));

    /// <summary>The decrypted bytes of the script; raises "Something wrong or Not exist Lua: " and the path when it cannot be read.</summary>
    public byte[]? ReadFileWithLuaPath(string filename)
    {
        if (PlainScripts.Find(filename) is { } plain) return File.ReadAllBytes(plain);
        var path = GetScriptPath(filename);
        if (KResourceModule.IsEditorLoadAsset)
        {
            Log.Error("Lua scripts are not read in the editor's direct-asset mode: {0}", path);
            return null;
        }

        var loader = ReadNow(KResourceModule.BundlesPathRelative + path);
        try
        {
            Debuger.Assert(!loader.IsError, "Something wrong or Not exist Lua: {0}", path);
            return AssetBundleEncryptHelper.Instance.LuaFileDecrypt(loader.Bytes);
        }
        finally
        {
            loader.Release();
        }
    }

    /// <summary>The text of a setting file under the setting folder; empty when nothing was read.</summary>
    public string ReadResourceString(string filename)
    {
        var path = GetSettingPath(filename);
        var loader = ReadNow(KResourceModule.BundlesPathRelative + path);
        try
        {
            Debuger.Assert(!loader.IsError, "Something wrong or Not exist Lua: {0}", path);
            var bytes = loader.Bytes;
            return bytes is null || bytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(bytes);
        }
        finally
        {
            loader.Release();
        }
    }

    /// <summary>
    /// A synchronous byte loader of its own for this read (installed copy first): a script read after a
    /// content update or a restart sees the file as it is now, never a released loader's earlier bytes.
    /// </summary>
    private static HotBytesLoader ReadNow(string url) =>
        AbstractResourceLoader.AutoNew<HotBytesLoader>(url, null, true, LoaderMode.Sync, false);

    /// <summary>"{Lua folder}{name}.lua", with the bundle extension when scripts come from bundles; dots stay dots.</summary>
    public static string GetScriptPath(string scriptRelativePath)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "{0}{1}.lua", KResourceModule.BundlesLuaPath, scriptRelativePath);
        if (int.TryParse(AppEngine.GetConfig("Orvex", "IsLoadAssetBundle"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int fromBundles)
            && fromBundles != 0)
        {
            path += AppEngine.GetConfig("Orvex", "AssetBundleExt");
        }

        return path;
    }

    public static string GetSettingPath(string settingRelativePath) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/", AppEngine.GetConfig("Orvex.Setting", "SettingResourcesPath")) + settingRelativePath;
}
