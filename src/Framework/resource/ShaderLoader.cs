using System.Collections;
using Engine;

namespace Orvex;

/// <summary>A shader: the main asset of the bundle named by the path (no extension added), always loaded asynchronously; the bundle is held until the loader is disposed.</summary>
public class ShaderLoader : AbstractResourceLoader
{
    private AssetBundleLoader? _bundleLoader;

    public Shader? ShaderAsset => ResultObject as Shader;

    public static ShaderLoader Load(string path, Action<bool, Shader?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as Shader);
        return AutoNew<ShaderLoader>(path, wrapped, false, loaderMode);
    }

    protected override string ContentFileOf(string url) => AssetBundleLoader.BytesFileOf(url);

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        StartRoutine(CoLoad(url));
    }

    private IEnumerator CoLoad(string path)
    {
        _bundleLoader = AssetBundleLoader.Load(path, null, LoaderMode.Async);
        while (!_bundleLoader.IsCompleted)
        {
            Progress = _bundleLoader.Progress;
            yield return null;
        }

        var shader = _bundleLoader.Bundle?.MainAsset as Shader;
        if (!AssetFileLoader.AssertPresent(shader, "The bundle {0} holds no shader", path)) shader = null;
        if (shader is not null) Desc = shader.Name;
        // The bundle stays held while the shader is in use: closing it destroys what was taken from it.
        OnFinish(shader);
    }

    protected override void DoDispose()
    {
        if (ShaderAsset is { } s) EngineObject.DestroyImmediate(s);
        _bundleLoader?.Release();
        _bundleLoader = null;
    }
}
