namespace Mirel.Rules;

/// <summary>
/// The seed material of one fairly dealt hand: the service's key and the four seats' contributions. It is
/// what the hand's end reveals, and what a stored match keeps to replay the hand (<see cref="FairDeal"/>).
/// </summary>
public sealed record HandDeal
{
    public int HandNumber { get; init; }

    /// <summary>The service's key for the hand (<see cref="FairDeal.KeySize"/> bytes).</summary>
    public byte[] Key { get; init; } = [];

    /// <summary>Seat 0 to 3's contributions (<see cref="FairDeal.ContributionSize"/> bytes each).</summary>
    public List<byte[]> Contributions { get; init; } = [];

    /// <summary>Whether the material has the right sizes for its hand.</summary>
    public bool IsWellFormed =>
        HandNumber >= 1 && Key is { Length: FairDeal.KeySize } && Contributions is { Count: MahjongTable.SeatCount }
        && Contributions.TrueForAll(c => c is { Length: FairDeal.ContributionSize });

    public byte[] Seed() => FairDeal.Seed(HandNumber, Key, Contributions);

    public byte[] KeyCommitment() => FairDeal.KeyCommitment(HandNumber, Key);

    public byte[] DealCommitment() => FairDeal.DealCommitment(HandNumber, Key, Contributions);
}
