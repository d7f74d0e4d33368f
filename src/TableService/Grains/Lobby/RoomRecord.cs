namespace Mirel.TableService.Grains;

/// <summary>One room of the lobby.</summary>
[GenerateSerializer]
public sealed class RoomRecord
{
    [Id(0)] public string Id { get; set; } = string.Empty;
    [Id(1)] public int Hands { get; set; }
    [Id(2)] public string?[] Players { get; set; } = new string?[4];
    [Id(3)] public bool Started { get; set; }

    /// <summary>When the room last changed (unix milliseconds); bots fill it a while after.</summary>
    [Id(4)] public long ChangedAt { get; set; }

    public int Taken => Players.Count(p => p is not null);
}
