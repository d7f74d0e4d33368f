using Engine;

namespace Orvex;

/// <summary>Copies of assets handed to their users: scene objects are cloned, materials copied, data assets shared.</summary>
internal static class AssetCopy
{
    /// <summary>A copy of the asset, and whether it is a new object its holder must destroy.</summary>
    public static (EngineObject Copy, bool Owned) Make(EngineObject asset)
    {
        switch (asset)
        {
            case SceneObject so:
                var clone = SceneObject.Instantiate(so);
                clone.Name = so.Name;
                return (clone, true);
            case Material m:
                return (new Material(m), true);
            default:
                return (asset, false);
        }
    }
}
