namespace Engine;

/// <summary>Up to four bones a vertex follows, with their weights (which add up to 1).</summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0,
    int BoneIndex2 = 0, float Weight2 = 0, int BoneIndex3 = 0, float Weight3 = 0)
{
    /// <summary>A vertex that follows one bone fully.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1);
}
