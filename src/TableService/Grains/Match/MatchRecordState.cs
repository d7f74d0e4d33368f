namespace Mirel.TableService.Grains;

/// <summary>What a match record grain stores: the encoded record and when the match ended.</summary>
[GenerateSerializer]
public sealed class MatchRecordState
{
    [Id(0)] public byte[]? Record { get; set; }

    /// <summary>Unix milliseconds.</summary>
    [Id(1)] public long EndedAtMs { get; set; }
}
