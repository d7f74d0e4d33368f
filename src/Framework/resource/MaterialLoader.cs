/*
 * Builds a material from a JSON description, loading what it refers to along the way. Load gets a
 * loader from AutoNew, Init starts CoLoad, and CoLoad waits in turn for the text asset, the shader
 * and each texture before passing the material to OnFinish. The loaders it opens stay in fields
 * while the material is in use, and DoDispose releases them and destroys the material.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Orvex;

/// <summary>
/// Rebuilds a material from its <see cref="KSerializeMaterial"/> text asset: the shader loaded by path (else
/// found by name, else "Diffuse") and its textures loaded as assets.
/// </summary>
public class MaterialLoader : AbstractResourceLoader
{
    private AssetFileLoader? _fileLoader;
    private ShaderLoader? _shaderLoader;
    private readonly List<AssetFileLoader> _textureLoaders = [];

    public Material? Mat => ResultObject as Material;

    public static MaterialLoader Load(string path, Action<bool, Material?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as Material);
        // The false asks for a loader shared by path, so holders of one path see each other's
        // changes to the material.
        return AutoNew<MaterialLoader>(path, wrapped, false, loaderMode);
    }

    protected override string ContentFileOf(string url) => AssetFileLoader.ContentFileOfAsset(url);

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        StartRoutine(CoLoad(url));
    }

    private IEnumerator CoLoad(string path)
    {
        _fileLoader = AssetFileLoader.Load(path, null, _loaderMode);
        while (!_fileLoader.IsCompleted) yield return null;
        // An asset that is not text and JSON that cannot be read both end up as null here.
        var data = _fileLoader.Asset is TextAsset text ? KSerializeMaterial.FromJson(text.Text) : null;
        if (data is null)
        {
            Log.Error("[MaterialLoader]No material data: {0}", path);
            OnFinish(null);
            yield break;
        }

        Shader? shader = null;
        if (!string.IsNullOrEmpty(data.ShaderPath))
        {
            _shaderLoader = ShaderLoader.Load(data.ShaderPath);
            while (!_shaderLoader.IsCompleted) yield return null;
            shader = _shaderLoader.ShaderAsset;
        }

        if (shader is null)
        {
            Log.Warning("无法加载Shader资源: {0}, 使用Shaders.Find代替", data.ShaderPath);
            shader = Shader.Find(data.ShaderName);
        }

        if (shader is null)
        {
            Log.Warning("找不到Shader: {0}, 使用Diffuse临时代替", data.ShaderName);
            shader = Shader.Find("Diffuse")!;
        }

        // Without a name in the data, the last path segment serves, extension included:
        // "props/stone.mat" gives "stone.mat".
        var material = new Material(shader, string.IsNullOrEmpty(data.MaterialName) ? Path.GetFileName(path) : data.MaterialName);
        foreach (var p in data.Props)
        {
            switch (p.Type)
            {
                case KSerializeMaterialProperty.ShaderType.Texture:
                    var tl = AssetFileLoader.Load(p.PropValue, null, _loaderMode);
                    // Stored before the wait, so a dispose that comes while the texture is loading
                    // still releases it.
                    _textureLoaders.Add(tl);
                    while (!tl.IsCompleted) yield return null;
                    if (tl.Asset is Texture2D tex) material.SetTexture(p.PropName, tex);
                    else Log.Error("找不到纹理: {0}", p.PropValue);
                    break;
                case KSerializeMaterialProperty.ShaderType.Color:
                    var c = Numbers(p.PropValue, 4);
                    // A colour needs exactly four numbers: "1,0,0" is logged by Numbers and the
                    // property is left unset.
                    if (c is not null) material.SetColor(p.PropName, new Color(c[0], c[1], c[2], c[3]));
                    break;
                case KSerializeMaterialProperty.ShaderType.Vector:
                    var v = Numbers(p.PropValue, 4);
                    if (v is not null) material.SetVector(p.PropName, new Vector4(v[0], v[1], v[2], v[3]));
                    break;
                default:
                    var f = Numbers(p.PropValue, 1);
                    if (f is not null) material.SetFloat(p.PropName, f[0]);
                    break;
            }
        }

        OnFinish(material);
    }

    /// <summary>
    /// Splits at commas and returns the numbers only if there are exactly count of them and each
    /// one parses; otherwise logs the text and returns null. Empty text gives one empty part, which
    /// passes a count of 1 but then fails to parse. The invariant culture keeps the point as the
    /// decimal sign whatever the machine's language.
    /// </summary>
    private static float[]? Numbers(string text, int count)
    {
        var parts = (text ?? string.Empty).Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count) goto Bad;
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) goto Bad;
        }

        return values;
    Bad:
        Log.Error("[MaterialLoader]Bad property value: {0}", text);
        return null;
    }

    protected override void DoDispose()
    {
        foreach (var t in _textureLoaders) t.Release();
        _textureLoaders.Clear();
        _shaderLoader?.Release();
        _shaderLoader = null;
        _fileLoader?.Release();
        _fileLoader = null;
        // The material was created by this loader, so it is destroyed here; after a failed load
        // Mat is null.
        if (Mat is { } m) EngineObject.DestroyImmediate(m);
    }
}
