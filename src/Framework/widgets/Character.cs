/// <summary>What a character is assembled from: a skeleton model and the equipment part models, by relative name.</summary>
public sealed class Character
{
    public string Skeleton { get; set; } = string.Empty;

    public string Weapon { get; set; } = string.Empty;

    public string WeaponPoint { get; set; } = string.Empty;

    public string Animation { get; set; } = string.Empty;

    /// <summary>Part models in the order they are combined.</summary>
    public List<string> Equipments { get; set; } = [];
}
