using Engine;
using Orvex;

namespace Tambric;

/// <summary>
/// Where the content keeps the descriptor set of its .proto files: the content tool compiles every file of the
/// content's Proto folder into one set and packs it as the asset group "Proto/Protocol" (bundle
/// "proto/protocol" plus the bundle extension, one binary text asset).
/// </summary>
public static class ProtoDescriptorAsset
{
    /// <summary>The asset path scripts and loaders use.</summary>
    public const string AssetPath = "Proto/Protocol";

    /// <summary>The file name of the set inside its bundle.</summary>
    public const string FileName = "Protocol.pb";

    /// <summary>The packaged descriptor set (installed copy first), read now; null and the reason when it cannot be read.</summary>
    public static byte[]? Read(out string? error)
    {
        error = null;
        var loader = AssetFileLoader.Load(AssetPath, null, LoaderMode.Sync);
        try
        {
            if (loader.Asset is TextAsset text) return text.Bytes;
            error = "the content has no descriptor set at '" + AssetPath + "'";
            return null;
        }
        finally
        {
            loader.Release();
        }
    }
}
