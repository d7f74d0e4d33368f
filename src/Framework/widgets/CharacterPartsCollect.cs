/*
 * Assembly runs as a routine on the resource module: the skeleton loads first, then the part
 * models together, then CombineSkinnedMgr merges the parts' skinned meshes onto the skeleton's
 * copy. The part loaders are released once merged, while the skeleton's loader passes to the
 * CharacterModelController handed to the callback, whose Release gives it back. No state is held
 * between calls, so several assemblies can be in progress at once.
 */
using System.Collections;
using Engine;
using Frame.Game.Utility;
using Orvex;

/// <summary>Loads a skeleton and its equipment parts and assembles them into one character.</summary>
public sealed class CharacterPartsCollect : Singleton<CharacterPartsCollect>
{
    /// <summary>Starts the assembly; <paramref name="callback"/> receives the character once it is built (never on a load error).</summary>
    public void Combine(Character character, bool combine, Action<CharacterModelController>? callback)
    {
        ArgumentNullException.ThrowIfNull(character);
        KResourceModule.Instance.StartRoutine(Assemble(character, combine, callback));
    }

    /// <summary>Nothing to clear: the assembly keeps no state.</summary>
    public void Clear() { }

    private static IEnumerator Assemble(Character character, bool combine, Action<CharacterModelController>? callback)
    {
        var skeleton = InstanceAssetLoader.Load(character.Skeleton);
        while (!skeleton.IsCompleted) yield return null;
        if (skeleton.IsError || skeleton.InstanceAsset is null)
        {
            Log.Info("资源读取出错 " + skeleton.Url);
            yield break;
        }

        // ToList starts the loads here, once; a lazy query would start new ones each time the loop
        // below enumerated it.
        var parts = character.Equipments.Select(e => InstanceAssetLoader.Load(e)).ToList();
        while (!parts.TrueForAll(static l => l.IsCompleted)) yield return null;
        if (parts.Find(static l => l.IsError || l.InstanceAsset is null) is { } failed)
        {
            Log.Info("资源读取出错 " + failed.Url);
            yield break;
        }

        var renderers = new List<SkinnedMeshRenderer>();
        foreach (var part in parts)
        {
            var copy = part.InstanceAsset!;
            if (copy.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is { } r) renderers.Add(r);
            else Log.Warning("CharacterPartsCollect: {0} has no skinned mesh", part.Url);
            copy.SetActive(false);
        }

        CombineSkinnedMgr.Instance.CombineObject(skeleton.InstanceAsset, [.. renderers], combine);
        // Releasing waits until after the merge because CombineObject still reads the renderers,
        // bones and meshes of these copies.
        foreach (var part in parts) part.Release();
        callback?.Invoke(new CharacterModelController(skeleton));
    }
}
