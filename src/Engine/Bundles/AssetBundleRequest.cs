namespace Engine;

/// <summary>Taking an asset from a bundle asynchronously; done in the frame after the request.</summary>
public sealed class AssetBundleRequest : ResourceRequest
{
    internal AssetBundleRequest(AssetBundle bundle, string name, Type? type)
        : base(() => bundle.LoadAsset(name, type))
    {
    }
}
