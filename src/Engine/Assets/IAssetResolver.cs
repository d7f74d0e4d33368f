namespace Engine;

/// <summary>Finds the assets that content files refer to (a texture of an atlas, an atlas of a window).</summary>
public interface IAssetResolver
{
    /// <summary>The referenced asset as <paramref name="type"/>, or null when it cannot be found.</summary>
    EngineObject? Resolve(AssetReference reference, Type type);
}
