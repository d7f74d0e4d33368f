/*
 * Loads a scene in two steps: the asset file that holds it, then the scene itself by name through
 * SceneManager. Load passes the mode and the single flag through AutoNew to Init, which stores
 * them and starts CoLoad. The file loader is held until DoDispose, which releases it and unloads
 * the scene.
 */
using System.Collections;
using Engine;

namespace Orvex;

/// <summary>Loads a scene from its scene bundle, single or additive, at once or over frames; every request its own.</summary>
public class SceneLoader : AbstractResourceLoader
{
    private static string? s_currentScene;

    private AssetFileLoader? _assetFileLoader;
    private LoaderMode _mode;
    private string _url = string.Empty;
    private LoadSceneMode _sceneMode;
    private Scene? _scene;

    static SceneLoader() => ProcessState.RegisterReset(() => s_currentScene = null);

    public string SceneName { get; private set; } = string.Empty;

    /// <summary>The scene that was active when the scene loader was first used (not updated by later loads).</summary>
    public static string CurrentScene => s_currentScene ??= SceneManager.ActiveScene.Name;

    public static SceneLoader Load(string url, Action<bool, string?>? callback = null, bool isAsync = true, bool isSingle = true)
    {
        // Read for its side effect: it records the active scene's name before this load can change
        // it.
        _ = CurrentScene;
        var sceneName = Path.GetFileNameWithoutExtension(url ?? string.Empty);
        // The callback gets the name taken from the URL even when the load fails, so only ok tells
        // the outcome.
        LoaderDelgate? wrapped = callback is null ? null : (ok, _) => callback(ok, sceneName);
        return AutoNew<SceneLoader>(url ?? string.Empty, wrapped, true, isAsync ? LoaderMode.Async : LoaderMode.Sync, isSingle);
    }

    protected override string ContentFileOf(string url) => AssetFileLoader.ContentFileOfAsset(url);

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        _url = url;
        _mode = _loaderMode;
        // Only an explicit false gives an additive load; a missing argument means single.
        _sceneMode = args.Length > 0 && args[0] is false ? LoadSceneMode.Additive : LoadSceneMode.Single;
        SceneName = Path.GetFileNameWithoutExtension(url);
        StartRoutine(CoLoad());
    }

    private IEnumerator CoLoad()
    {
        _assetFileLoader = AssetFileLoader.Load(_url, null, _mode);
        while (!_assetFileLoader.IsCompleted) yield return null;
        if (!_assetFileLoader.IsSuccess)
        {
            Log.Error("[SceneLoader]Load SceneLoader Failed(Error) when Finished: {0}", _url);
            OnFinish(null);
            yield break;
        }

        if (_mode == LoaderMode.Async)
        {
            var op = SceneManager.LoadSceneAsync(SceneName, _sceneMode);
            while (!op.IsDone) yield return null;
            _scene = op.Scene;
        }
        else
        {
            _scene = SceneManager.LoadScene(SceneName, _sceneMode);
        }

        // The result is the file loader, not the scene; it is null when no scene came back.
        OnFinish(_scene is null ? null : _assetFileLoader);
    }

    /// <summary>The scene this loader loaded, while it is loaded.</summary>
    public Scene? LoadedScene => _scene is { IsLoaded: true } s ? s : null;

    protected override void DoDispose()
    {
        _assetFileLoader?.Release();
        _assetFileLoader = null;
        // Unloads only a scene that is still loaded and is not the keep-alive scene.
        if (_scene is { IsLoaded: true } s && SceneManager.LoadedScenes.Contains(s) && s != SceneManager.KeepAliveScene) SceneManager.UnloadScene(s);
        _scene = null;
    }
}
