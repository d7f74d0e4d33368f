using Engine;
using Orvex;

/// <summary>Owns an assembled character: the loader holding the skeleton's copy.</summary>
public sealed class CharacterModelController
{
    public CharacterModelController(InstanceAssetLoader loader) => Loader = loader ?? throw new ArgumentNullException(nameof(loader));

    public InstanceAssetLoader Loader { get; }

    /// <summary>The assembled character.</summary>
    public SceneObject? Obj => Loader.InstanceAsset;

    public void Release() => Loader.Release();
}
